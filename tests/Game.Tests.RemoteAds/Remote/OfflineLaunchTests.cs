using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>The booted game's first launch on a phone without a network connection.</summary>
[Collection(EngineCollection.Name)]
public sealed class OfflineLaunchTests
{
    [Fact]
    public void An_offline_first_launch_asks_for_the_index_once_per_root_round_and_then_waits_for_the_next_poll()
    {
        using var world = new TestWorld();
        using var launch = BootedGame.Start(world);
        launch.StepToTitle();
        world.StepSeconds(20f);

        var requests = world.Log.Entries.Where(e => e.Message.StartsWith("CRC index request to ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r => Assert.EndsWith("failed: No network connection", r.Message, StringComparison.Ordinal));
        // The given-up cycle stored the roots in use for the first time; that is no change to restart the poll for.
        Assert.True(Prefs.HasKey(cRemoteDataManager.m_PrefKey_CRC));
    }
}
