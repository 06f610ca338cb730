using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Engagement.Rating;

/// <summary>The number of completed runs the rate prompt waits for, as the remote tweakables set it.</summary>
[Collection(EngineCollection.Name)]
public sealed class RateMeRunsTests : WorldTest
{
    [Theory]
    // runs the remote data asks for, completed runs → whether a good moment on a later launch shows the prompt
    [InlineData(8, 7, false)]
    [InlineData(8, 8, true)]
    [InlineData(2, 3, true)]
    public void The_prompt_waits_for_the_remotely_set_number_of_completed_runs(int needed, int completed, bool shown)
    {
        cRateMeManager manager = null!;
        for (int launch = 0; launch < 2; launch++)
        {
            if (launch > 0)
            {
                Prefs.Save();
                m_World.Restart();
            }
            App(7);
            var tweakables = new SceneObject("Tweakables").AddComponent<cTweakablesManager>();
            var remote = new SceneObject("RemoteTweakables").AddComponent<cRemoteData>();
            remote.SetData("<tweakables><numberOfRunsForRateMe>" + needed + "</numberOfRunsForRateMe></tweakables>");
            tweakables.onRemoteDataProcessed(remote, "tweakables");
            var stats = new SceneObject("Stats").AddComponent<cSaveDataComponent_Stats>();
            ((cSaveDataComponent_Stats.cSaveDataStats)stats.m_SaveData!).m_nNumberOfCompletedRuns = completed;
            new SceneObject("FreeGift").AddComponent<cFreeGiftManager>();
            manager = new SceneObject("RateMe").AddComponent<cRateMeManager>();
            m_World.Step();
        }
        Assert.Equal(needed, Main.TweakablesManager!.m_NumberOfRunsForRateMe);

        manager.GetRateMeRules()!.SetHasPassedAdditionalConditions(true);
        Assert.Equal(shown, manager.TryShowRateMePopupAndClearConditions());
    }
}
