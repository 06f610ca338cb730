using Host;

namespace Game.Tests.Ui.Screens;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while a run's results are being
/// saved, then the game launched again: the records hold the whole run (its score as the best, its gems, one more
/// completed run, the statistics and the experience) or none of it, never a part.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ResultsKillTests
{
    /// <summary>What the player and statistics records and the top bar hold of the runs played.</summary>
    private readonly record struct Totals(int Runs, int Best, string Gems, int Level, int Experience, int LastScore, int LastGems, int ChallengeScore, int ChallengeGems);

    /// <summary>
    /// What the child plays on a fresh install: a first run (the tutorial, given up after a few seconds) to its results
    /// and back to the title; then, armed, a second run played for a minute before the player stops dodging, to its
    /// results with their tallies run and every save on the disk.
    /// </summary>
    internal static void PlayASecondRun(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        var first = new AutoPlayer(game.Session, runs: 0) { GiveUpSeconds = 4f };
        Play(first, PlayerGoal.PlayRuns, 1);
        Play(first, PlayerGoal.Title);
        game.SettleSaves();

        child.Arm();
        var second = new AutoPlayer(game.Session, runs: 0) { GiveUpSeconds = 60f };
        Play(second, PlayerGoal.PlayRuns, 1);
        game.StepUntil(() => Main.ResultScreen!.m_InputBlocker is { activeSelf: false } && Main.SaveDataManager!.PendingSaveFiles == 0, "the results did not settle");
    }

    private static void Play(AutoPlayer player, PlayerGoal goal, int count = 0)
    {
        player.Begin(goal, count);
        player.Play(60 * 240);
        Assert.True(player.GoalDone, goal + ": " + player.GoalFailure);
    }

    private static Totals Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        var player = Main.SaveDataPlayer!;
        var stats = Main.SaveDataStats!;
        var experience = Main.ExpManager!;
        return new Totals(stats.GetNumberOfCompletedRuns(), player.GetHighScore(), BootedGame.GemsShown, experience.m_nCurrentLevel, experience.m_nCurrentExp,
            stats.GetScoreLastRun(), stats.GetGemsLastRun(), stats.GetTotalChallengeScore(), stats.GetTotalChallengeGems());
    }

    [Fact]
    public void Killed_at_any_write_of_a_runs_results_the_game_comes_back_with_the_whole_run_or_without_it()
    {
        var findings = KillRig.FindAfterEachKill(PlayASecondRun, Relaunch);
        var (before, after) = (findings.Before, findings.Whole);
        Assert.Equal(1, before.Runs);
        Assert.True(before.Best > 0, "the first run scored nothing");
        // The second run beat the first, picked up gems and counted in every record.
        Assert.Equal((2, after.Best, after.Best, before.ChallengeScore + after.Best), (after.Runs, after.LastScore, after.Best, after.ChallengeScore));
        Assert.True(after.Best > before.Best && after.LastGems > 0, "the second run did not beat the first or picked up no gems: " + after);
        Assert.Equal((int.Parse(before.Gems, System.Globalization.CultureInfo.InvariantCulture) + after.LastGems).ToString(System.Globalization.CultureInfo.InvariantCulture), after.Gems);
        findings.AssertEach(found => found == before || found == after);
    }
}
