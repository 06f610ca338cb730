using Device.Localisation;
using Engine.UI;
using Zorvane.Platform;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while another language is chosen
/// on the settings' language page, then the game launched again: it speaks the language chosen, or the one of before.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LanguageKillTests
{
    /// <summary>
    /// What the child plays on a fresh install (in English): the settings page and its language page by taps; then,
    /// armed, the tap on French and the frames until the choice and every save are on the disk.
    /// </summary>
    internal static void ChooseFrench(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        game.Settle();
        game.Press(Page.BOTTOM_BAR_SCREEN, Action.SETTINGS_SCREEN_ENTER);
        game.Settle();
        game.Press(Page.SETTINGS_SCREEN, Action.LANGUAGE_SELECT_ENTER);
        game.Settle();
        var french = game.Pages.TryGetPage(Page.LANGUAGE_SELECT_SCREEN)!.GetComponentsInChildren<cChangeLanguageButton>().Single(b => b.m_LanguageCode == "fr");
        game.SettleSaves();

        child.Arm();
        game.Tap(french);
        game.StepUntil(() => Platform.Localisation!.CurrentLanguageCode == "fr" && game.World.World.Prefs.IsFlushed(LocalisationPackage.LanguagePreferenceKey)
            && Main.SaveDataManager!.PendingSaveFiles == 0, "French was not chosen and kept");
    }

    /// <summary>What the relaunched game speaks: its language, and the caption of the title's play button.</summary>
    private static (string Language, string Play) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        return (Platform.Localisation!.CurrentLanguageCode, BootedGame.Button(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY).GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Killed_at_any_write_of_a_language_switch_the_game_comes_back_in_the_language_chosen_or_in_the_one_of_before()
    {
        var findings = KillRig.FindAfterEachKill(ChooseFrench, Relaunch);
        Assert.Equal(("en", Languages.Terms("en")["UI/General/Play"]), findings.Before);
        Assert.Equal(("fr", Languages.Terms("fr")["UI/General/Play"]), findings.Whole);
        findings.AssertEach(found => found == findings.Before || found == findings.Whole);
    }
}
