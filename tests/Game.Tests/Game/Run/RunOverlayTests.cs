using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Game.Run;

/// <summary>The tutorial prompt and the game-over words of the booted run, reached by taps.</summary>
[Collection(EngineCollection.Name)]
public sealed class RunOverlayTests
{
    private static SceneObject TapToStart => Main.FTUEScreen!.m_TapToStart!;

    [Fact]
    public void The_tutorial_prompt_shows_in_the_first_run_and_goes_once_the_first_wall_is_tapped()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world);
        Assert.NotNull(Main.FTUEScreen);
        Assert.False(TapToStart.activeInHierarchy);
        Assert.False(Main.FTUEScreen!.m_TapToRetry!.activeInHierarchy);

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        player.StepUntil(() => BootedGame.Run.GetState() == RunState.FTUE, "no tutorial");
        Assert.True(TapToStart.activeInHierarchy);
        Assert.Equal("Tap to start", TapToStart.GetComponent<TextLabel>()!.text);

        // A tap on the left half moves the ship to the left wall, the first step the tutorial asks for.
        player.Session.Tap(new System.Numerics.Vector2(100f, 960f));
        player.StepUntil(() => !TapToStart.activeInHierarchy, "the prompt stayed");
    }

    [Fact]
    public void After_the_tutorial_runs_no_prompt_shows_and_the_results_say_game_over_while_the_run_lies_dead()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world, completedRuns: 5, highScore: 100000);
        var words = Main.ResultScreen!.m_GameOverTextHolder!.GetComponentInChildren<cGameoverUI>(true)!.m_Text!;

        player.Press(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        Assert.Equal(RunState.Gameplay, BootedGame.Run.GetState());
        Assert.False(TapToStart.activeInHierarchy);
        // Far below the best score, the run offers no continue and goes straight to the results.
        player.Die();
        player.StepToResults();
        Assert.Equal(RunState.Dead, BootedGame.Run.GetState());
        Assert.True(words.isActiveAndEnabled);
    }
}
