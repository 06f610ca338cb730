using Device.Inventory;
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Social.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FBLoginRewardsTests(GraphServerFixture graph) : IClassFixture<GraphServerFixture>
{
    private readonly GraphServer Server = graph.Fresh();
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    private const string Doubler = ZorStore.COIN_DOUBLER_01_ITEM_ID;
    private const string NoAds = ZorStore.REMOVE_ADVERTS_01_ITEM_ID;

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

        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);
        Assert.Equal((100, 1, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler), rig.Rewards.GetRewardCount()));
        Assert.True(rig.Rewards.HaveRewardsBeenProcessed());
        // The count is on disk before anything else happens, so a crash now cannot give the coins again.
        Assert.True(rig.World.World.Prefs.IsFlushed(cFBLoginRewards.m_PrefRewardCount));

        rig.Package.Take(Doubler, 1);
        rig.World.Step(2);
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);
        Assert.Equal((100, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(rig.Manager.m_QueueGiveLoginRewards);
    }

    /// <summary>
    /// A start that finds the record of a gift cut short gives what is left: the items from the first whose balance is
    /// still the one it was to find before it, or that has none. The record names no more than the designer's gift: an
    /// item that is not one of its rewards, in its amount and order, is dropped with a line, and a record that does
    /// not read is logged and dropped. Nothing needs a log-in.
    /// </summary>
    [Theory]
    // Written before each item by an earlier build: the balance of the next item only.
    [InlineData(0, "0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 2 item(s)")]
    [InlineData(100, "0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 1 item(s)")]
    [InlineData(100, "0\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 1 item(s)")]
    // Written once for the whole gift: a balance for each item.
    [InlineData(100, "0,0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 1 item(s)")]
    [InlineData(0, "0,0\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 2 item(s)")]
    // After a refused write: no balance, nothing of it given.
    [InlineData(0, "\n0,100,currency_coins\n1,1,coin_doubler_01", 100, 1, "completing a gift cut short, 2 item(s)")]
    [InlineData(0, "0", 0, 0, "completing a gift cut short, 0 item(s)")]
    [InlineData(0, "zero\n0,100,currency_coins", 0, 0, "does not read and is dropped: zero")]
    [InlineData(0, "0\n0,100", 0, 0, "does not read and is dropped: 0")]
    [InlineData(0, "0,0,0\n0,100,currency_coins", 100, 0, "completing a gift cut short, 1 item(s)")]
    [InlineData(0, "0,x\n0,100,currency_coins", 0, 0, "does not read and is dropped: 0,x")]
    // No part of the designer's gift: another amount, another item, a reward out of its order or given twice.
    [InlineData(0, "5\n0,1000000000,currency_coins", 0, 0, "1 item(s) of the record of a gift cut short are no part of the designer's gift and are dropped, the first: 0,1000000000,currency_coins")]
    [InlineData(0, "0\n0,1,vel_noads", 0, 0, "are dropped, the first: 0,1,vel_noads")]
    [InlineData(0, "0\n7,1,vel_noads", 0, 0, "are dropped, the first: 7,1,vel_noads")]
    // A reward just past the list's last (the list holds rewards 0 and 1).
    [InlineData(0, "0\n2,1,coin_doubler_01", 0, 0, "are dropped, the first: 2,1,coin_doubler_01")]
    [InlineData(0, "0,0\n1,1,coin_doubler_01\n0,100,currency_coins", 0, 1, "are dropped, the first: 0,100,currency_coins")]
    [InlineData(0, "0,0\n0,100,currency_coins\n0,100,currency_coins", 100, 0, "are dropped, the first: 0,100,currency_coins")]
    public void A_start_completes_a_gift_cut_short_from_its_record(int coinsBefore, string record, int coins, int doublers, string logged)
    {
        using var rig = new FacebookRig(Server, WithRewards());
        if (coinsBefore > 0) rig.Package!.Give(Coins, coinsBefore);
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, record);
        Prefs.Save();

        rig.Restart();
        rig.World.Step(2);

        Assert.Equal((coins, doublers, 0), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler), rig.Package.GetBalance(NoAds)));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
        Assert.True(rig.World.World.Prefs.IsFlushed(cFBLoginRewards.m_PrefPendingGift));
        Assert.True(rig.Logged("Facebook log-in reward: "), logged);
        Assert.True(rig.Logged(logged), string.Join(" | ", rig.World.Log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// A designer's gift that lists a consumable twice (both given) and a good twice (given once); each reward's
    /// given-action adds its index to <paramref name="given"/>.
    /// </summary>
    private static FacebookRig.Options WithTwice(List<int>? given = null) => new()
    {
        Store = true,
        Rewards = r =>
        {
            r.m_LoginRewards =
            [
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Coins, m_Amount = 100 },
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Doubler, m_RewardType = cFBLoginRewards.eRewardType.REWARD_NON_CONSUMABLE },
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Coins, m_Amount = 50 },
                new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Doubler, m_RewardType = cFBLoginRewards.eRewardType.REWARD_NON_CONSUMABLE },
            ];
            for (int i = 0; i < r.m_LoginRewards.Length && given is not null; i++)
            {
                int reward = i;
                r.m_LoginRewards[i].m_RewardGivenAction.AddListener(() => given.Add(reward));
            }
        },
    };

    /// <summary>The writes of the preference file from now on: one per flush.</summary>
    private static List<string> CountPreferenceFlushes()
    {
        var flushes = new List<string>();
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (written == 0 && Path.GetFileName(path) == Engine.PreferenceStore.FileName) flushes.Add(path);
        };
        return flushes;
    }

    /// <summary>The flushes of the preferences while a start's gift is made up and given, from just before its delay ends.</summary>
    private static List<string> FlushesOfTheGift(FacebookRig rig)
    {
        rig.World.StepSeconds(cFBLoginRewards.m_AwardDelay - 0.5f);
        try
        {
            var flushes = CountPreferenceFlushes();
            StepPastTheDelay(rig);
            Assert.True(rig.Rewards.HaveRewardsBeenProcessed());
            return flushes;
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
    }

    /// <summary>
    /// The first gift of an install gives both amounts of a consumable listed twice and a good listed twice once, for
    /// one flush of the preferences before its items and one after: the items cost no flush each.
    /// </summary>
    [Fact]
    public void A_gift_listing_a_consumable_twice_gives_both_and_a_good_twice_once_for_one_flush_before_its_items()
    {
        Graph.Session(Server, Graph.Me());
        var given = new List<int>();
        using var rig = new FacebookRig(Server, WithTwice(given));
        rig.LogIn();
        rig.Restart();
        Assert.Equal(2, FlushesOfTheGift(rig).Count);
        rig.World.Step(2);
        Assert.Equal((150, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        // The good's second listing is not given, so its given-action does not run.
        Assert.Equal([0, 1, 2], given);
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    /// <summary>A gift of a consumable listed twice cut short before, between or after its items: each item is given once.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(100, 1)]
    [InlineData(150, 1)]
    public void A_gift_listing_a_consumable_twice_cut_short_anywhere_is_completed_once(int coinsBefore, int doublersBefore)
    {
        using var rig = new FacebookRig(Server, WithTwice());
        if (coinsBefore > 0) rig.Package!.Give(Coins, coinsBefore);
        if (doublersBefore > 0) rig.Package!.Give(Doubler, doublersBefore);
        // As the gift writes it before its items: the coins find 0, the good 0, the second coins the first's 100.
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, "0,0,100\n0,100,currency_coins\n1,1,coin_doubler_01\n2,50,currency_coins");
        Prefs.Save();

        rig.Restart();
        rig.World.Step(2);

        Assert.Equal((150, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    /// <summary>
    /// The first gift of an install, listing a consumable twice, with the process dying (simulated) as each of its items
    /// is written to the inventory: the next start gives what is left, so each item arrives once, the second coins
    /// included (their record says they find the first coins' 100).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_gift_listing_a_consumable_twice_killed_as_an_item_is_written_is_completed_once_at_the_next_start(int killedAtItem)
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server, WithTwice());
        rig.LogIn();
        rig.Restart();
        rig.World.StepSeconds(cFBLoginRewards.m_AwardDelay - 0.5f);
        int writes = 0;
        AtomicFile.FaultInjector = (path, written) =>
        {
            if (written == 0 && Path.GetFileName(path) == InventoryPackage.FileName && ++writes == killedAtItem) throw new SimulatedCrashException();
        };
        try
        {
            StepPastTheDelay(rig);
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        Assert.Equal(killedAtItem, writes);

        rig.CrashAndRestart();
        rig.World.Step(2);

        Assert.Equal((150, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    /// <summary>
    /// A record that lists the good a second time, which the designer's gift never gives: the second is dropped with a
    /// line, and the good is given once.
    /// </summary>
    [Fact]
    public void A_record_listing_a_good_twice_gives_it_once_and_drops_the_second_with_a_line()
    {
        var given = new List<int>();
        using var rig = new FacebookRig(Server, WithTwice(given));
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, "0,0,100,1\n0,100,currency_coins\n1,1,coin_doubler_01\n2,50,currency_coins\n3,1,coin_doubler_01");
        Prefs.Save();

        rig.Restart();
        rig.World.Step(2);

        Assert.Equal((150, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.Equal([0, 1, 2], given);
        Assert.True(rig.Logged("1 item(s) of the record of a gift cut short are no part of the designer's gift and are dropped, the first: 3,1,coin_doubler_01"));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    /// <summary>
    /// A later start logged in, with the good owned and the consumables given: nothing is due, so nothing is given, no
    /// record of a gift is left and the preferences are not flushed for it.
    /// </summary>
    [Fact]
    public void A_start_with_nothing_due_gives_nothing_and_writes_no_record_of_a_gift()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server, WithRewards());
        rig.LogIn();
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);
        Assert.Equal((100, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));

        rig.Restart();
        Assert.Empty(FlushesOfTheGift(rig));
        Assert.Equal((100, 1), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    /// <summary>
    /// A record of 8,000 items (the designer's coins again and again) costs the start no more than the designer's gift:
    /// the coins once, the rest dropped with one line, and no flush per item.
    /// </summary>
    [Fact]
    public void A_record_of_thousands_of_items_gives_the_designers_gift_once_and_costs_no_flush_per_item()
    {
        using var rig = new FacebookRig(Server, WithRewards());
        var record = "0" + string.Concat(Enumerable.Repeat("\n0,100,currency_coins", 8000));
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, record);
        Prefs.Save();

        List<string> flushes;
        try
        {
            flushes = CountPreferenceFlushes();
            rig.Restart();
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        rig.World.Step(2);

        Assert.InRange(flushes.Count, 1, 2);
        Assert.Equal((100, 0), (rig.Package!.GetBalance(Coins), rig.Package.GetBalance(Doubler)));
        Assert.Single(rig.World.Log.Entries, e => e.Message.Contains("7999 item(s) of the record of a gift cut short are no part of the designer's gift", StringComparison.Ordinal));
        Assert.False(Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift));
    }

    [Fact]
    public void With_reward_version_0_consumables_come_in_every_run_that_starts_logged_in_and_time_scale_0_holds_the_gift()
    {
        Graph.Session(Server, Graph.Me());
        using var rig = new FacebookRig(Server, WithRewards(version: 0));
        rig.LogIn();
        rig.Restart();
        Time.timeScale = 0f;
        StepPastTheDelay(rig);
        Assert.True(rig.Rewards.HaveRewardsBeenRequested());
        Time.timeScale = 1f;
        StepPastTheDelay(rig);
        rig.World.Step(2);
        rig.Restart();
        StepPastTheDelay(rig);
        rig.World.Step(2);

        Assert.Equal((200, 0), (rig.Package!.GetBalance(Coins), rig.Rewards.GetRewardCount()));
    }
}
