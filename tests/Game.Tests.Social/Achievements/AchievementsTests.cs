/*
 * Checks how achievement progress is stored in the save record and sent to the social agent.
 * Progress goes in as a fraction through SetAchievementProgress, is kept as a percentage in
 * Main.SaveDataAchievements and raises a flag; SubmitAchievements sends the flagged entries and
 * clears the flags. ResubmitCompletedAchievements works from the stored percentages instead. The
 * submission tests register a RecordingAgent before they create the component, then read back the
 * batches it received.
 */
using Zorvane.SaveData;
using Zorvane.ZVSocial;
using static Zorvane.ZVSocial.cSaveDataComponent_Achievements.cAchievements.eAchievements;

namespace Game.Tests.Social.Achievements;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static state such as Main.SaveDataAchievements.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AchievementsTests : WorldTest
{
    [Theory]
    // stored percentages of entries 0 to 3 (3 is the "invalid" id) → the one batch sent, in table order; empty = none
    [InlineData(new float[] { 0, 0, 0, 0 }, "")]
    [InlineData(new float[] { 0.99f, 0, 0, 0 }, "")]
    [InlineData(new float[] { 0.5f, 1, 100, 0 }, "achievement_2_ID=1;achievement_3_ID=100")]
    [InlineData(new float[] { 40, 0, 2.5f, 7 }, "achievement_1_ID=40;achievement_3_ID=2.5;invalid=7")]
    public void Resubmission_sends_every_entry_from_one_percent_in_one_batch(float[] stored, string batch)
    {
        var agent = RecordingAgent.Register();
        var component = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        // Adding the component has already put a record in Main. Only its first four entries are
        // overwritten; the rest stay 0 and so never reach the batch.
        stored.CopyTo(Main.SaveDataAchievements!.m_AchievementProgressData, 0);

        component.ResubmitCompletedAchievements();

        var sent = agent.Batches.Select(Show);
        // A batch with no entries would print as "" and still fail against the empty list, so
        // "nothing to send" must mean no call to the agent at all.
        Assert.Equal(batch == "" ? [] : new[] { batch }, sent);
        Assert.All(agent.Batches, b => Assert.True(b.ShowNotification));
    }

    [Theory]
    // progress reported in turn (the last with forced submission or not), then a submission → stored percentage, results, batches sent
    [InlineData(new[] { 0.5f }, false, 50f, new[] { true }, new[] { "achievement_2_ID=50" })]
    [InlineData(new[] { 0.5f, 0.5f }, false, 50f, new[] { true, false }, new[] { "achievement_2_ID=50" })]
    [InlineData(new[] { 1.7f }, false, 100f, new[] { true }, new[] { "achievement_2_ID=100" })]
    [InlineData(new[] { -0.2f }, false, 0f, new[] { false }, new string[0])]
    [InlineData(new[] { 0.75f, 0.25f }, true, 25f, new[] { true, true }, new[] { "achievement_2_ID=25" })]
    [InlineData(new[] { 0.5f, 0.5f }, true, 50f, new[] { true, false }, new[] { "achievement_2_ID=50" })]
    [InlineData(new[] { 0f }, true, 0f, new[] { false }, new string[0])]
    public void Progress_is_stored_as_a_clamped_percentage_and_submitted_once_while_flagged(float[] reports, bool forceLast, float stored, bool[] results, string[] batches)
    {
        var agent = RecordingAgent.Register();
        var component = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();

        // ToArray makes the reports run here; a lazy sequence would run them only at the
        // assertion, after the submission. A report returns true when it is taken: -0.2 clamps to
        // the 0 already stored, so it gives false.
        var got = reports.Select((p, i) => component.SetAchievementProgress(ACHIEVEMENT_2, p, forceLast && i == reports.Length - 1)).ToArray();
        component.SubmitAchievements();

        Assert.Equal(results, got);
        Assert.Equal(stored, Main.SaveDataAchievements!.m_AchievementProgressData[1]);
        // With 0.75 and then a forced 0.25, the lower value replaces the higher one and the agent
        // sees a single batch of 25.
        Assert.Equal(batches, agent.Batches.Select(Show));
        Assert.All(agent.Batches, b => Assert.True(b.ShowNotification));
        Assert.Equal(new bool[3], component.m_bAchievementChanged);
    }

    [Fact]
    public void Changed_achievements_go_in_one_batch_in_table_order_and_unchanged_ones_stay_out()
    {
        var agent = RecordingAgent.Register();
        var component = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        // Reported in the order 3, 1 so that a batch reading 1, 3 can only come from the table's
        // order.
        component.SetAchievementProgress(ACHIEVEMENT_3, 1f, false);
        component.SetAchievementProgress(ACHIEVEMENT_1, 0.25f, false);

        component.SubmitAchievements();
        // The first call cleared the flags, so this one must add no second batch.
        component.SubmitAchievements();

        Assert.Equal(["achievement_1_ID=25;achievement_3_ID=100"], agent.Batches.Select(Show));
        Assert.Throws<ArgumentOutOfRangeException>(() => component.SetAchievementProgress(ACHIEVEMENT_COUNT, 1f, false));
    }

    /// <summary>
    /// The invariant culture keeps 2.5 written with a point on every machine. Entries print in the
    /// order the dictionary yields them.
    /// </summary>
    private static string Show((Dictionary<string, double> Progress, bool ShowNotification) batch) =>
        string.Join(";", batch.Progress.Select(p => p.Key + "=" + p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void The_component_makes_a_default_record_and_takes_only_achievement_records_when_loaded()
    {
        var component = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        var fresh = component.GetSaveData()!;
        Assert.Equal(new float[128], fresh.m_AchievementProgressData);

        var loaded = new cSaveDataComponent_Achievements.cSaveDataAchievements();
        component.ObjectToSaveData(loaded);
        Assert.Same(loaded, Main.SaveDataAchievements);

        Assert.Throws<InvalidCastException>(() => component.ObjectToSaveData(new cSaveDataComponent_Player.cSaveDataPlayer()));
        // The failed cast must leave the earlier record in place.
        Assert.Same(loaded, component.GetSaveData());

        component.m_SaveData = null;
        Assert.Null(component.GetSaveData());
    }

    [Fact]
    public void A_record_held_before_creation_is_kept()
    {
        var obj = new SceneObject("Achievements");
        // While the object is inactive the component's creation step waits, which leaves time to
        // hand it a record first.
        obj.SetActive(false);
        var component = obj.AddComponent<cSaveDataComponent_Achievements>();
        var held = new cSaveDataComponent_Achievements.cSaveDataAchievements();
        component.m_SaveData = held;
        obj.SetActive(true);
        Assert.Same(held, component.GetSaveData());
    }
}
