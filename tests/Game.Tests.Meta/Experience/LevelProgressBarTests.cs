/*
 * Checks that the title page's level bar shows the player's experience, both when the page is
 * shown again and after a restart. The first session earns and saves experience, and its level and
 * fill are kept in a local that outlives it. The second session's bar has to match those values.
 */
using Host;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.Experience;

[Collection(EngineCollection.Name)]
public sealed class LevelProgressBarTests
{
    private static cLevelProgressBar TitleBar() =>
        Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cLevelProgressBar>(true)!;

    [Fact]
    public void The_title_shows_the_players_level_and_fill_and_shows_them_again_on_the_next_launch()
    {
        using var world = new TestWorld();
        (int Level, float Fill) earned;
        using (new GameSession(world.World, seed: 1))
        {
            var bar = TitleBar();
            Assert.True(bar.isActiveAndEnabled);
            Assert.Equal(("Level 1", 0f), (bar.m_LevelText!.text, bar.m_Slider!.value));

            var experience = Main.ExpManager!;
            experience.AddExperience(experience.m_nRequiredExp, false);
            // The requirement is read again after the first award has raised the level, so half of
            // it leaves the bar partly filled.
            experience.AddExperience(experience.m_nRequiredExp / 2, false);
            experience.SaveToSaveData(true);
            SaveScene.Settle(world);
            earned = (experience.m_nCurrentLevel, experience.GetCurrentExperiencePercent());
            Assert.True(earned.Level > 1 && earned.Fill > 0f);
            // The bar reads the level each time the title page is shown again.
            Main.UIManager!.HidePage(Page.TITLE_SCREEN, true);
            world.Step(120);
            Main.UIManager.ShowPage(Page.TITLE_SCREEN, true);
            world.Step(120);
            Assert.Equal(("Level " + earned.Level, earned.Fill), (bar.m_LevelText.text, bar.m_Slider.value));
        }

        // The first session is already disposed here, so the new bar can match only through the
        // data saved and settled above.
        world.Restart();
        using var session = new GameSession(world.World, seed: 1);
        var again = TitleBar();
        Assert.Equal(("Level " + earned.Level, earned.Fill), (again.m_LevelText!.text, again.m_Slider!.value));
        Assert.False(again.m_Slider.interactable);
    }
}
