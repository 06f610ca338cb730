using Host;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Buttons;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while the app saves on its way
/// out by the title's QUIT, then the game launched again: nothing the player had is lost.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QuitKillTests
{
    /// <summary>
    /// What the child plays on a fresh install: a run (the tutorial, given up after a few seconds) to its results and
    /// back to the title; then, armed, the back key's quit question answered by QUIT, and the app's end.
    /// </summary>
    internal static void PlayAndQuit(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        var player = new AutoPlayer(game.Session, runs: 1) { GiveUpSeconds = 4f };
        player.Play(60 * 240);
        Assert.True(player.Done, "the run did not end at the title");
        game.Settle();
        game.SettleSaves();

        child.Arm();
        game.Back();
        game.Settle();
        game.Press(Page.QUIT_APP_CONFIRM_SCREEN, Action.QUIT_APP_CONFIRM);
        Assert.True(game.World.World.Application.IsQuitting, "the app did not quit");
    }

    /// <summary>What the relaunched game holds of the run played: the completed runs, the best, the gems on the top bar, the level.</summary>
    private static (int Runs, int Best, string Gems, int Level) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        return (Main.SaveDataStats!.GetNumberOfCompletedRuns(), Main.SaveDataPlayer!.GetHighScore(), BootedGame.GemsShown, Main.ExpManager!.m_nCurrentLevel);
    }

    [Fact]
    public void Killed_at_any_write_of_the_quit_the_game_comes_back_with_everything_the_player_had()
    {
        var findings = KillRig.FindAfterEachKill(PlayAndQuit, Relaunch);
        Assert.Equal(1, findings.Whole.Runs);
        Assert.True(findings.Whole.Best > 0, "the run scored nothing");
        findings.AssertEach(found => found == findings.Whole);
    }
}
