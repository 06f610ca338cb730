/*
 * Checks when Facebook log-in rewards reach the player's balance and when they are withheld. A
 * FacebookRig runs the game against a fake Graph server with one consumable reward, 100 coins, and
 * one non-consumable, the doubler. The tests log in or plant a gift record, relaunch with Restart,
 * step past the award delay and compare balances. What must survive a relaunch lies in Prefs: the
 * reward count and the record of a pending gift.
 */
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FBLoginRewardsTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    /// <summary>
    /// xUnit builds the class anew for each test while the fixture is shared, so Fresh is called
    /// once per test.
    /// </summary>
    private readonly GraphServer Server = graph.Fresh();
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    private const string Doubler = ZorStore.COIN_DOUBLER_01_ITEM_ID;

    private static FacebookRig.Options WithRewards(int version = 1) => new()
    {
        Store = true,
        Rewards = r =>
        {
            r.m_RewardVersion = version;
            r.m_LoginRewards =
            [
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Coins, m_Amount = 100 },
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Doubler, m_RewardType = cFBLoginRewards.eRewardType.REWARD_NON_CONSUMABLE },
            ];
        },
    };

    /// <summary>
    /// Half a second more than the delay, so the wait cannot end right on its edge.
    /// </summary>
    private static void StepPastTheDelay(FacebookRig rig) => rig.World.StepSeconds(cFBLoginRewards.m_AwardDelay + 0.5f);

    [Fact]
    public void Consumables_are_given_once_per_install_across_relaunches_and_missing_goods_again()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server, WithRewards());
        rig.LogIn();
        StepPastTheDelay(rig);
        // A log-in in the running app gives nothing.
        Assert.Equal((0, 0), (rig.Package!.GetBalance(Coins), rig.Rewards.GetRewardCount()));

        // Only a run that starts logged in gives the rewards, hence the relaunch after the log-in.
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);
        Assert.Equal((100, 1, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler), rig.Rewards.GetRewardCount()));
        Assert.True(rig.Rewards.HaveRewardsBeenProcessed());
        // The count is on disk before anything else happens, so a crash now cannot give the coins again.
        Assert.True(rig.World.World.Prefs.IsFlushed(cFBLoginRewards.m_PrefRewardCount));

        // Losing the doubler shows the difference between the two kinds: after the relaunch it
        // comes back, while the coins stay at 100 because their gift is already counted.
        rig.Package.Take(Doubler, 1);
        rig.World.Step(2);
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);
        Assert.Equal((100, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(rig.Manager.m_QueueGiveLoginRewards);
    }

    /// <summary>
    /// A start that finds the record of a gift cut short gives what is left: the first item only when its balance is
    /// still the one written before it; a record that does not read is logged and dropped. Nothing needs a log-in.
    /// </summary>
    [Theory]
    [InlineData(0, "0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1)]
    [InlineData(100, "0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1)]
    [InlineData(100, "0\n1,1,coin_doubler_01", 100, 1)]
    [InlineData(0, "zero\n0,100,currency_coins", 0, 0)]
    [InlineData(0, "0\n0,100", 0, 0)]
    public void A_start_completes_a_gift_cut_short_from_its_record(int coinsBefore, string record, int coins, int doublers)
    {
        using var rig = new FacebookRig(Server, WithRewards());
        // The record's first line holds the balance before the gift, here 0. With 100 coins in
        // hand the balance no longer matches, so the coins count as delivered and only the doubler
        // is added.
        if (coinsBefore > 0) rig.Package!.Give(Coins, coinsBefore);
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, record);
        Prefs.Save();

        rig.Restart();
        rig.World.Step(2);

        Assert.Equal((coins, doublers), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
        // The removal must be on disk too, or the next start would find the record again.
        Assert.True(rig.World.World.Prefs.IsFlushed(cFBLoginRewards.m_PrefPendingGift));
        // Rows that expect 0 coins are the ones whose record does not read, so they alone expect
        // the log line.
        Assert.Equal(coins == 0, rig.Logged("Facebook log-in reward: the record of a gift cut short does not read and is dropped: " + record));
    }

    [Fact]
    public void With_reward_version_0_consumables_come_in_every_run_that_starts_logged_in_and_time_scale_0_holds_the_gift()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server, WithRewards(version: 0));
        rig.LogIn();
        rig.Restart();
        // With time stopped the award delay does not run down, so the gift stays requested until
        // the scale is 1 again.
        Time.timeScale = 0f;
        StepPastTheDelay(rig);
        Assert.True(rig.Rewards.HaveRewardsBeenRequested());
        Time.timeScale = 1f;
        StepPastTheDelay(rig);
        rig.World.Step(2);
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);

        // Two relaunches at 100 coins each make 200, and the reward count stays 0 with version 0.
        Assert.Equal((200, 0), (rig.Package!.GetBalance(Coins), rig.Rewards.GetRewardCount()));
    }
}
