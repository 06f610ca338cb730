using Device.Facebook;
using Zorvane.Platform;
using Zorvane.Store;
using Zorvane.ZVSocial;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Social.Facebook;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while the log-in gift (100 coins,
/// once per install, in a launch that starts logged in to Facebook) is being given, then the game launched again, and
/// once more: the player has the coins exactly once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FBLoginRewardRealKillTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    private readonly GraphServer m_Server = graph.Fresh();

    private static cFBLoginRewards Rewards => Main.FacebookManager!.m_FBLoginRewards!;

    /// <summary>A launch on <paramref name="dataFolder"/> whose Facebook client talks to <paramref name="server"/>, answering as a person's session does.</summary>
    private static BootedGame Launch(GraphServer server, string dataFolder, List<FacebookClient> clients)
    {
        Graph.Session(server, Graph.Me());
        return BootedGame.Relaunchable(dataFolder: dataFolder, device: _ =>
        {
            var client = server.CreateFacebookClient(World.Current, TimeSpan.FromSeconds(5));
            clients.Add(client);
            Platform.Facebook = client;
        });
    }

    /// <summary>
    /// What the child plays on a fresh install, with a Graph server of its own: a launch that logs in by the settings
    /// page's toggle, and the next launch, which starts logged in; armed once that launch's gift is under way, the frames
    /// until it is given and every save is on the disk.
    /// </summary>
    internal static void TakeTheGift(KillRig.Child child)
    {
        using var server = new GraphServer();
        var clients = new List<FacebookClient>();
        try
        {
            using var game = Launch(server, child.DataFolder, clients);
            game.World.StepSeconds(1f);
            game.Press(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER);
            game.Settle();
            game.Tap(game.Pages.TryGetPage(Page.SETTINGS_SCREEN)!.GetComponentInChildren<cFBLoginStatusDisplay>(true)!);
            game.StepUntil(() => Main.FacebookManager!.IsLoggedIn(), "no log-in");
            game.World.StepSeconds(1f);
            game.KillAndRelaunch();
            game.StepUntil(() => Rewards.HaveRewardsBeenRequested() && Rewards.m_AwardDelayTimer > cFBLoginRewards.m_AwardDelay - 0.5f, "no gift under way");
            game.SettleSaves();

            child.Arm();
            game.StepUntil(() => Rewards.HaveRewardsBeenProcessed() && Main.SaveDataManager!.PendingSaveFiles == 0 && game.Device.Inventory.PendingEvents == 0, "the gift did not end");
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    /// <summary>
    /// The coins after a launch, logged in, has given what was left of the gift, and after the launch after it; the
    /// stored reward count; whether a record of a gift cut short is left.
    /// </summary>
    private (int Coins, int CoinsNextTime, int Count, bool Pending) Relaunch(string dataFolder)
    {
        var clients = new List<FacebookClient>();
        try
        {
            using var game = Launch(m_Server, dataFolder, clients);
            game.StepUntil(() => Rewards.HaveRewardsBeenProcessed(), "the gift did not end");
            game.SettleSaves();
            int coins = game.Device.Inventory.GetBalance(Coins);
            game.KillAndRelaunch();
            game.StepUntil(() => Rewards.HaveRewardsBeenProcessed(), "the gift did not end");
            return (coins, game.Device.Inventory.GetBalance(Coins), Prefs.GetInt(cFBLoginRewards.m_PrefRewardCount), Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
        }
        finally
        {
            foreach (var client in clients) client.Dispose();
        }
    }

    [Fact]
    public void Killed_at_any_write_of_the_log_in_gift_the_game_comes_back_with_its_coins_given_exactly_once()
    {
        // The coins of a fresh install once started (its starting coins).
        int fresh;
        using (var game = BootedGame.Relaunchable())
        {
            game.World.StepSeconds(1f);
            fresh = game.Device.Inventory.GetBalance(Coins);
        }
        var findings = KillRig.FindAfterEachKill(TakeTheGift, Relaunch);
        Assert.Equal((fresh + 100, fresh + 100, 1, false), findings.Whole);
        findings.AssertEach(found => found == findings.Whole);
    }
}
