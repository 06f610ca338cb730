using Device.Facebook;
using Zorvane.Platform;
using Zorvane.Store;
using Zorvane.ZVSocial;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Social.Facebook;

/// <summary>
/// The log-in gift of the booted game (100 coins, once per install, in a launch that starts logged in to Facebook)
/// with the app killed (simulated: from the kill on, no write reaches the disk) at every moment of the gift's writes,
/// or with the inventory refusing its write, and launched again.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FBLoginRewardKillTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    private readonly GraphServer m_Server = graph.Fresh();

    private static cFBLoginRewards Rewards => Main.FacebookManager!.m_FBLoginRewards!;

    /// <summary>
    /// Launch 1 logs in by the settings page's toggle; launch 2 starts logged in and, once the gift's delay has nearly
    /// run, has every write of the atomic writer reported to <paramref name="hook"/> until the gift is given.
    /// </summary>
    private BootedGame LaunchToTheGift(List<FacebookClient> clients, Action<string, long> hook)
    {
        Graph.Session(m_Server, Graph.Me());
        var game = BootedGame.Relaunchable(device: _ =>
        {
            var client = m_Server.CreateFacebookClient(World.Current, TimeSpan.FromSeconds(5));
            clients.Add(client);
            Platform.Facebook = client;
        });
        game.World.StepSeconds(1f);
        game.Press(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER);
        game.Settle();
        game.Tap(Main.UIManager!.TryGetPage(Page.SETTINGS_SCREEN)!.GetComponentInChildren<cFBLoginStatusDisplay>(true)!);
        game.StepUntil(() => Main.FacebookManager!.IsLoggedIn(), "no log-in");
        game.World.StepSeconds(1f);
        game.KillAndRelaunch();
        game.StepUntil(() => Rewards.HaveRewardsBeenRequested() && Rewards.m_AwardDelayTimer > cFBLoginRewards.m_AwardDelay - 0.5f, "no gift under way");
        AtomicFile.FaultInjector = hook;
        return game;
    }

    /// <summary>Steps until the gift of this launch is given; a launch that was killed stops at the kill.</summary>
    private static void StepToTheGiftsEnd(BootedGame game, Func<bool>? killed = null) =>
        game.StepUntil(() => Rewards.HaveRewardsBeenProcessed() || killed?.Invoke() == true, "the gift did not end");

    /// <summary>
    /// The inventory refuses to write while the gift is given ("the change was not made"): the coins are not lost but
    /// come at the next launch, which is also logged in, and never again after it.
    /// </summary>
    [Fact]
    public void A_log_in_gift_the_inventory_refuses_comes_at_the_next_launch_and_only_once()
    {
        var clients = new List<FacebookClient>();
        try
        {
            using var game = LaunchToTheGift(clients, (path, _) =>
            {
                if (Path.GetFileName(path) == Device.Inventory.InventoryPackage.FileName) throw new IOException("No space left on device");
            });
            int before = game.Device.Inventory.GetBalance(Coins);
            try
            {
                StepToTheGiftsEnd(game);
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }
            Assert.True(game.World.Log.Contains(LogType.Error, "the change was not made"));
            Assert.Equal(before, game.Device.Inventory.GetBalance(Coins));
            // The player plays on, and the coins earned meanwhile do not pass for the gift's.
            game.Device.Inventory.Give(Coins, 7);
            game.World.StepSeconds(2f);

            game.KillAndRelaunch();
            StepToTheGiftsEnd(game);
            Assert.Equal(before + 7 + 100, game.Device.Inventory.GetBalance(Coins));

            game.KillAndRelaunch();
            StepToTheGiftsEnd(game);
            Assert.Equal(before + 7 + 100, game.Device.Inventory.GetBalance(Coins));
            Assert.Equal(1, Prefs.GetInt(cFBLoginRewards.m_PrefRewardCount));
            Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    [Fact]
    public void A_kill_at_any_moment_of_the_log_in_gift_leaves_its_coins_given_exactly_once()
    {
        var clients = new List<FacebookClient>();
        try
        {
            KillAtEveryWriteOfTheGift(clients);
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    private void KillAtEveryWriteOfTheGift(List<FacebookClient> clients)
    {
        // The gift's writes as a launch that is not killed makes them, and the coins before it.
        var steps = new List<string>();
        int before;
        using (var probe = LaunchToTheGift(clients, (path, _) => steps.Add(Path.GetFileName(path))))
        {
            before = probe.Device.Inventory.GetBalance(Coins);
            try
            {
                StepToTheGiftsEnd(probe);
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }
            Assert.Equal(before + 100, probe.Device.Inventory.GetBalance(Coins));
        }
        // The kills: as each write starts, and just before it replaces the old file (the last report of a file's write).
        var kills = Enumerable.Range(0, steps.Count).Where(i => i == 0 || steps[i - 1] != steps[i] || i + 1 == steps.Count || steps[i + 1] != steps[i]).ToArray();
        Assert.Contains(steps, s => s == Device.Inventory.InventoryPackage.FileName);

        foreach (int kill in kills)
        {
            int step = 0;
            bool killed = false;
            using var game = LaunchToTheGift(clients, (_, _) =>
            {
                // From the kill on, the process is gone: nothing it does reaches the disk.
                if (step++ >= kill) killed = true;
                if (killed) throw new SimulatedCrashException();
            });
            try
            {
                StepToTheGiftsEnd(game, () => killed);
            }
            finally
            {
                AtomicFile.FaultInjector = null;
            }
            Assert.True(killed, "no kill at step " + kill);

            // Launched again, logged in as before; then once more, to see what the disk holds.
            game.CrashAndRelaunch();
            StepToTheGiftsEnd(game);
            game.CrashAndRelaunch();
            StepToTheGiftsEnd(game);

            string at = "a kill at step " + kill + " (" + steps[kill] + ")";
            Assert.True(before + 100 == game.Device.Inventory.GetBalance(Coins), at + " left " + game.Device.Inventory.GetBalance(Coins) + " coins");
            Assert.Equal(1, Prefs.GetInt(cFBLoginRewards.m_PrefRewardCount));
            Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift), at);
            Assert.DoesNotContain(game.World.Log.Entries, e => e.Type == LogType.Exception && !e.Message.Contains(nameof(SimulatedCrashException), StringComparison.Ordinal));
        }
    }
}
