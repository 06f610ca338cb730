/*
 * Follows counters on the statistics, player and achievement records through several runs, looking
 * at what the record holds and at what it passes on. The first test uses a bare statistics object.
 * The others build a scene, register a recording agent in place of the social platform, step the
 * world and then compare the agent's calls with the records and the save counter in the
 * preferences.
 */
using Zorvane.SaveData;
using Zorvane.ZVSocial;
using static Game.Tests.Support.RecordScene;

namespace Game.Tests.Core.SaveData;

/// <summary>Counters of the save records that must move the right way from run to run and be handed on.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordCounterTests : WorldTest
{
    /// <summary>
    /// The fallback of -1 keeps a counter that was never stored apart from one that stands at 0.
    /// </summary>
    private int SaveCounter => m_World.World.Prefs.GetInt("savedata_ver", -1);

    [Fact]
    public void The_challenge_totals_grow_with_each_run_and_start_again_from_zero_when_cleared()
    {
        var record = new cSaveDataComponent_Stats.cSaveDataStats();
        (int Score, int Gems)[] runs = [(120, 3), (80, 0), (45, 9)];
        var totals = new List<(int, int)>();
        foreach (var (score, gems) in runs)
        {
            record.AddToTotalChallengeScore(score);
            record.AddToTotalChallengeGems(gems);
            totals.Add((record.GetTotalChallengeScore(), record.GetTotalChallengeGems()));
        }
        // The pairs are running sums: scores 120, 120+80, 200+45 and gems 3, 3+0, 3+9.
        Assert.Equal([(120, 3), (200, 3), (245, 12)], totals);

        record.ClearTotalChallengeScore();
        record.ClearTotalChallengeGems();
        record.AddToTotalChallengeScore(10);
        record.AddToTotalChallengeGems(1);
        Assert.Equal((10, 1), (record.GetTotalChallengeScore(), record.GetTotalChallengeGems()));
    }

    [Fact]
    public void A_new_best_reaches_the_roster_and_the_platform_and_a_lower_score_leaves_both_at_the_best()
    {
        var agent = RecordingAgent.Register();
        var roster = SocialFixture.MakeRoster();
        roster.GetMe().AddSocialAccount(eSocialType.SOCIAL_NATIVE, "X", "Zed", "Zed");
        var (_, player, _) = Build();
        m_World.Step();
        var record = player.GetSaveData()!;

        record.TrySetHighScore(300);
        record.TrySetHighScore(200);
        record.TrySetHighScore(450);

        Assert.Equal(450, record.GetHighScore());
        Assert.Equal(450, roster.GetMe().GetHighscore("Main"));
        // The 200 between the two bests must leave no call at all, not even a repeat of 300.
        Assert.Equal(["SubmitScore Main 300 0", "SubmitScore Main 450 0"], agent.Calls);
    }

    [Fact]
    public void A_counted_run_resubmits_the_completed_achievements_after_its_save_and_an_uncounted_commit_does_not()
    {
        var agent = RecordingAgent.Register();
        var (_, _, stats) = Build();
        var achievements = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        achievements.GetSaveData()!.m_AchievementProgressData[0] = 100f;
        achievements.GetSaveData()!.m_AchievementProgressData[2] = 25f;
        int savesWhenSent = -1;
        // Notes the save counter at the moment of sending, which is what proves the order of save
        // and submission. Each batch overwrites the last value.
        agent.Sent += () => savesWhenSent = SaveCounter;
        m_World.Step();
        var record = stats.GetSaveData()!;

        // This commit saves once but counts no run and sends nothing.
        record.CommitStatsToSaveData();
        Assert.Empty(agent.Batches);
        Assert.Equal((0, 1), (record.GetNumberOfCompletedRuns(), SaveCounter));

        record.CommitStatsToSaveDataWithAchievements();
        record.CommitStatsToSaveDataWithAchievements();

        Assert.Equal((2, 3), (record.GetNumberOfCompletedRuns(), SaveCounter));
        Assert.Equal(2, agent.Batches.Count);
        // Both batches carry the same full progress although nothing changed between them. Array
        // index 0 maps to achievement_1_ID and index 2 to achievement_3_ID, and entries without
        // progress are left out.
        Assert.All(agent.Batches, batch => Assert.Equal(
            new Dictionary<string, double> { ["achievement_1_ID"] = 100, ["achievement_3_ID"] = 25 }, batch.Progress));
        // One plain commit and two counted ones make three saves, so the last batch left only
        // after the third was counted.
        Assert.Equal(3, savesWhenSent);
    }
}
