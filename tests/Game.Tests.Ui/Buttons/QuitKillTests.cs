using Host;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Buttons;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while the app saves on its way
/// out by the title's QUIT, then the game launched again: the records hold what the session had when the player quit,
/// or what the last save before it held, never a part of each.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QuitKillTests
{
    /// <summary>The progress that only the quit saves: the best raised by this much, and this many completed runs.</summary>
    private const int Better = 1000, Runs = 7;

    /// <summary>
    /// What the child plays on a fresh install: a run (the tutorial, given up after a few seconds) to its results and
    /// back to the title, and then progress in both the player's record and the statistics that no save has written
    /// yet (a better best and more completed runs, as a session's last changes stand when the player leaves), so that
    /// only the quit's save keeps it; then, armed, the back key's quit question answered by QUIT, and the app's end.
    /// </summary>
    internal static void PlayAndQuit(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        var player = new AutoPlayer(game.Session, runs: 1) { GiveUpSeconds = 4f };
        player.Play(60 * 240);
        Assert.True(player.Done, "the run did not end at the title");
        game.Settle();
        game.SettleSaves();
        Main.SaveDataPlayer!.TrySetHighScore(Main.SaveDataPlayer.GetHighScore() + Better);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = Runs;

        child.Arm();
        game.Back();
        game.Settle();
        game.Press(Page.QUIT_APP_CONFIRM_SCREEN, Action.QUIT_APP_CONFIRM);
        Assert.True(game.World.World.Application.IsQuitting, "the app did not quit");
    }

    /// <summary>What the relaunched game holds of the session: the completed runs, the best, the gems on the top bar, the level.</summary>
    private static (int Runs, int Best, string Gems, int Level) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        return (Main.SaveDataStats!.GetNumberOfCompletedRuns(), Main.SaveDataPlayer!.GetHighScore(), BootedGame.GemsShown, Main.ExpManager!.m_nCurrentLevel);
    }

    [Fact]
    public void Killed_at_any_write_of_the_quit_the_game_comes_back_with_the_session_as_it_quit_or_as_last_saved()
    {
        var findings = KillRig.FindAfterEachKill(PlayAndQuit, Relaunch);
        var (before, after) = (findings.Before, findings.Whole);
        Assert.Equal(1, before.Runs);
        Assert.True(before.Best > 0, "the run scored nothing");
        Assert.Equal(before with { Runs = Runs, Best = before.Best + Better }, after);
        findings.AssertEach(found => found == before || found == after);
    }
}
