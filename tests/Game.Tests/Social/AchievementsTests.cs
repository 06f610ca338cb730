/*
 * Checks how the achievements component resends stored progress to the social agent and which
 * record it holds. Each test adds the component to a scene object in its own TestWorld, then reads
 * the outcome from the component, from Main or from the batches of a recording agent. Main and the
 * registered agent are reached statically, so the tests share one xUnit collection and do not run
 * in parallel.
 */
using Engine.Testing;
using Zorvane.SaveData;
using Zorvane.ZVSocial;

namespace Game.Tests.Social;

[Collection(EngineCollection.Name)]
public sealed class AchievementsTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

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
        // Overwrites just the first four of the record's 128 entries. The rest stay 0, below the
        // one percent limit, and add nothing to the batch.
        stored.CopyTo(Main.SaveDataAchievements!.m_AchievementProgressData, 0);

        component.ResubmitCompletedAchievements();

        // Invariant culture prints 2.5 with a point on any machine, as the rows spell it.
        var sent = agent.Batches.Select(b => string.Join(";", b.Progress.Select(p => p.Key + "=" + p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(batch == "" ? [] : new[] { batch }, sent);
        Assert.All(agent.Batches, b => Assert.True(b.ShowNotification));
    }

    [Fact]
    public void The_component_makes_a_default_record_and_takes_only_achievement_records_when_loaded()
    {
        var component = new SceneObject("Achievements").AddComponent<cSaveDataComponent_Achievements>();
        var fresh = component.GetSaveData()!;
        Assert.Equal(new float[128], fresh.m_AchievementProgressData);

        var loaded = new cSaveDataComponent_Achievements.cSaveDataAchievements();
        component.ObjectToSaveData(loaded);
        Assert.Same(loaded, Main.SaveDataAchievements);

        // The cast throws before the held record is replaced, so the earlier one must still be
        // there.
        Assert.Throws<InvalidCastException>(() => component.ObjectToSaveData(new cSaveDataComponent_Player.cSaveDataPlayer()));
        Assert.Same(loaded, component.GetSaveData());

        component.m_SaveData = null;
        Assert.Null(component.GetSaveData());
    }

    [Fact]
    public void A_record_held_before_creation_is_kept()
    {
        var obj = new SceneObject("Achievements");
        // An inactive object puts off the component's creation step, which leaves time to set the
        // record first.
        obj.SetActive(false);
        var component = obj.AddComponent<cSaveDataComponent_Achievements>();
        var held = new cSaveDataComponent_Achievements.cSaveDataAchievements();
        component.m_SaveData = held;
        obj.SetActive(true);
        Assert.Same(held, component.GetSaveData());
    }
}
