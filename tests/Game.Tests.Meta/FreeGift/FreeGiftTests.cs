using Zorvane.RemoteData;
using Zorvane.Store;

namespace Game.Tests.Meta.FreeGift;

[Collection(EngineCollection.Name)]
public sealed class FreeGiftTests
{
    [Fact]
    public void The_countdown_outlives_a_relaunch_and_grows_by_the_time_the_wall_clock_is_moved_back()
    {
        using var game = BootedGame.Relaunchable();
        Assert.Equal(0, BootedGame.Gifts.GetTimeTillNextFreeGift(true));

        BootedGame.Gifts.CollectedFreeGift();
        game.SettleSaves();
        Assert.Equal(600, BootedGame.Gifts.GetTimeTillNextFreeGift(true));

        game.World.Clock.Advance(TimeSpan.FromSeconds(100));
        game.KillAndRelaunch();
        Assert.Equal(500, BootedGame.Gifts.GetTimeTillNextFreeGift(true));

        // The wall clock goes back 250 s while the app is away; coming back rebuilds the countdown from the record.
        game.World.World.SetApplicationPaused(true);
        game.World.Clock.Advance(TimeSpan.FromSeconds(-250));
        game.World.World.SetApplicationPaused(false);
        Assert.Equal(750f, BootedGame.Gifts.m_TimeRemaining);

        // In between rebuilds it runs down on game time.
        game.World.StepSeconds(10f);
        Assert.InRange(BootedGame.Gifts.m_TimeRemaining, 739.9f, 740.1f);
        Assert.Equal(1, BootedGame.Player.GiftsReceived);
    }

    [Theory]
    [InlineData(0f, "UI/General/READY")]
    [InlineData(59f, "00:59")]
    [InlineData(125f, "02:05")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(25 * 3600f, "25:00:00")]
    [InlineData(3 * 86400f + 61f, "72:01:01")]
    public void The_countdown_text_reads_ready_or_a_clock_that_keeps_whole_days(float seconds, string text)
    {
        using var world = new TestWorld();
        var gifts = new SceneObject("FreeGift").AddComponent<cFreeGiftManager>();
        gifts.m_TimeRemaining = seconds;
        Assert.Equal(text, gifts.GetTimeRemainingString());
    }

    public static TheoryData<string, int, string> RemoteTables => new()
    {
        { "<freeGiftInterval_0>1800</freeGiftInterval_0>", 1800, "1|1|1" },
        { "<freeGiftInterval_0>1800.75</freeGiftInterval_0>", 1800, "1|1|1" },
        { "<freeGiftInterval_0>soon</freeGiftInterval_0>", 600, "1|1|1" },
        { "<freeGiftItem_0>5|10|20</freeGiftItem_0>", 600, "5|10|20" },
        { "<freeGiftItem_0>2.5|3|4</freeGiftItem_0>", 600, "2.5|3|4" },
        { "<freeGiftItem_0>5|10</freeGiftItem_0>", 600, "1|1|1" },
        { "<freeGiftItem_0></freeGiftItem_0>", 600, "1|1|1" },
        // A weight the number parser reads as NaN or an infinity, and amounts that are no numbers, keep the item.
        { "<freeGiftItem_0>NaN|10|20</freeGiftItem_0>", 600, "1|1|1" },
        { "<freeGiftItem_0>Infinity|10|20</freeGiftItem_0>", 600, "1|1|1" },
        { "<freeGiftItem_0>1e39|10|20</freeGiftItem_0>", 600, "1|1|1" },
        { "<freeGiftItem_0>5|ten|20</freeGiftItem_0>", 600, "1|1|1" },
    };

    [Theory]
    [MemberData(nameof(RemoteTables))]
    public void The_remote_tweakables_replace_intervals_and_well_formed_items(string elements, int interval, string item)
    {
        using var world = new TestWorld();
        var owner = new SceneObject("FreeGift");
        owner.SetActive(false);
        var gifts = owner.AddComponent<cFreeGiftManager>();
        gifts.m_FreeGiftTimeIntervals = [600];
        gifts.m_FreeGiftItems = [new cFreeGiftManager.cFreeGiftItems()];
        owner.SetActive(true);
        var data = new SceneObject("Tweakables").AddComponent<cRemoteData>();
        data.SetData("<tweakables>" + elements + "</tweakables>");

        gifts.onRemoteDataProcessed(data, "other");
        Assert.Equal(600, gifts.m_FreeGiftTimeIntervals[0]);
        gifts.onRemoteDataProcessed(data, cFreeGiftManager.m_RemoteCRCName);

        var read = gifts.m_FreeGiftItems[0];
        Assert.Equal((interval, item), (gifts.m_FreeGiftTimeIntervals[0],
            FormattableString.Invariant($"{read.m_Weighting}|{read.m_AmountMin}|{read.m_AmountMax}")));
    }

    [Fact]
    public void The_first_gift_tops_coins_up_the_second_fills_the_locker_keys_and_an_empty_item_table_gives_nothing()
    {
        using var game = BootedGame.Relaunchable();
        var gifts = BootedGame.Gifts;
        var record = Main.SaveDataPlayer!;
        int coins = Main.Coins!.PersistedBalance;

        gifts.GetAndAwardFreeGift(out string first, out int firstAmount, false);
        Assert.Equal(ZorStore.COINS_CURRENCY_ITEM_ID, first);
        Assert.InRange(firstAmount, Math.Max(15, 100 - coins), Math.Max(15, 100 - coins) + 5);

        record.IncreaseFreeGiftRecieved();
        Main.ZorStoreManager!.GiveItemForFree(ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, 1, "test", true);
        game.World.Step(3);
        gifts.GetAndAwardFreeGift(out string second, out int secondAmount, false);
        Assert.Equal((ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, Main.LockerKeys!.Limit - 1), (second, secondAmount));

        record.IncreaseFreeGiftRecieved();
        gifts.m_FreeGiftItems = [];
        gifts.GetAndAwardFreeGift(out string later, out int laterAmount, true);
        Assert.Equal((string.Empty, 0), (later, laterAmount));
        Assert.True(game.World.Log.Contains("[cFreeGiftManager] No free-gift items to choose from; no gift is given."));
        Assert.Equal(2, record.GetFreeGiftRecievedCount());
    }

    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 1)]
    public void A_weighted_item_pick_returns_the_first_item_its_draw_falls_below_or_the_last(float draw, int index)
    {
        using var world = new TestWorld();
        var gifts = new SceneObject("FreeGift").AddComponent<cFreeGiftManager>();
        gifts.m_FreeGiftItems = [new(), new()];
        Assert.Equal(index, gifts.PickWeighted(draw));
    }

    /// <summary>
    /// From the third gift on, what the gift box holds is an item of the table picked by its weight, in an amount drawn
    /// evenly over its range, both ends included, a range set the wrong way round too: over many seeded gifts each
    /// item and amount comes as often as its share of the weights and of its range says.
    /// </summary>
    [Fact]
    public void Later_gifts_are_items_picked_by_weight_in_amounts_drawn_evenly_over_their_ranges()
    {
        const int Gifts = 20000;
        using var game = BootedGame.Relaunchable();
        var gifts = BootedGame.Gifts;
        Main.SaveDataPlayer!.IncreaseFreeGiftRecieved();
        Main.SaveDataPlayer.IncreaseFreeGiftRecieved();
        gifts.m_FreeGiftItems =
        [
            new() { m_StoreItemId = ZorStore.COINS_CURRENCY_ITEM_ID, m_Weighting = 6f, m_AmountMin = 10, m_AmountMax = 25 },
            new() { m_StoreItemId = ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, m_Weighting = 1.5f, m_AmountMin = 1, m_AmountMax = 2 },
            new() { m_StoreItemId = ZorStore.COINS_CURRENCY_ITEM_ID, m_Weighting = 2.5f, m_AmountMin = 60, m_AmountMax = 40 },
        ];
        var shares = new Dictionary<(string, int), double>();
        foreach (var (id, weight, first, last) in new[] { (ZorStore.COINS_CURRENCY_ITEM_ID, 6.0, 10, 25), (ZorStore.LOCKER_KEYS_CURRENCY_ITEM_ID, 1.5, 1, 2), (ZorStore.COINS_CURRENCY_ITEM_ID, 2.5, 40, 60) })
        {
            for (int amount = first; amount <= last; amount++) shares[(id, amount)] = weight / 10.0 / (last - first + 1);
        }

        var picks = new List<(string, int)>();
        for (int i = 0; i < Gifts; i++)
        {
            gifts.GetAndAwardFreeGift(out string id, out int amount, false);
            picks.Add((id, amount));
        }

        Frequencies.AssertFollow(Frequencies.Count(picks), shares, "gift");
    }

    /// <summary>
    /// The wait after a gift is the interval the record names; a record past either end of the table (written while the
    /// table was longer, or damaged) waits the nearest end's, and the gift collected after it moves on from there:
    /// one step along the table, never past its end and never back before its start.
    /// </summary>
    [Theory]
    // the interval the record names → the wait after its gift, after the next gift collected and after the one after
    [InlineData(0, 600, 3600, 10800)]
    [InlineData(2, 10800, 21600, 21600)]
    [InlineData(3, 21600, 21600, 21600)]
    [InlineData(4, 21600, 21600, 21600)]
    [InlineData(int.MaxValue, 21600, 21600, 21600)]
    [InlineData(-7, 600, 600, 3600)]
    public void A_records_interval_past_either_end_of_the_table_waits_the_nearest_ends_and_the_next_gift_moves_on_from_there(int index, int wait, int next, int then)
    {
        using var game = BootedGame.Relaunchable();
        Main.SaveDataPlayer!.SetLastFreeGiftData(index);
        game.SettleSaves();
        game.World.Clock.Advance(TimeSpan.FromSeconds(100));
        game.KillAndRelaunch();

        Assert.Equal(wait - 100, BootedGame.Gifts.GetTimeTillNextFreeGift(true));
        Assert.False(BootedGame.Button(cPage.ePage.TITLE_SCREEN, cButton.eButton.FREE_GIFT_ENTER).m_ButtonComponent!.interactable);
        BootedGame.Gifts.CollectedFreeGift();
        Assert.Equal(next, BootedGame.Gifts.GetTimeTillNextFreeGift(true));
        BootedGame.Gifts.CollectedFreeGift();
        Assert.Equal(then, BootedGame.Gifts.GetTimeTillNextFreeGift(true));
    }

    [Fact]
    public void The_gift_box_gives_its_prize_and_counts_the_gift_once_in_the_frame_it_shows_it_even_when_killed_right_after()
    {
        using var game = BootedGame.Relaunchable();
        var box = new SceneObject("GiftBox").AddComponent<cFreeGiftScreen>();
        Assert.Same(box, BootedGame.Gifts.m_FreeGiftScreen);
        game.World.StepSeconds(0.6f);

        Main.InputManager!.m_bPressed = true;
        game.World.Step();
        Main.InputManager.m_bPressed = false;
        Assert.Equal(cFreeGiftScreen.eState.OPEN_GIFT, box.m_State);
        Assert.Equal(ZorStore.COINS_CURRENCY_ITEM_ID, box.m_StoreItemIdToGive);
        Assert.Equal(0, BootedGame.Player.GiftsReceived);

        int coins = Main.ZorStoreManager!.GetItemBalance(ZorStore.COINS_CURRENCY_ITEM_ID);
        box.AnimationCompleted();
        game.World.Step(2);
        Assert.Equal(cFreeGiftScreen.eState.WAIT_FOR_PLAYER_TO_EXIT_SCREEN, box.m_State);
        Assert.Equal(1, BootedGame.Player.GiftsReceived);
        game.SettleSaves();

        // Killed right after (simulated, in this process).
        game.KillAndRelaunch();
        Assert.Equal(1, BootedGame.Player.GiftsReceived);
        Assert.Equal(coins + box.m_NumItemsToGive, Main.ZorStoreManager!.GetItemBalance(ZorStore.COINS_CURRENCY_ITEM_ID));
        Assert.Equal(600, BootedGame.Gifts.GetTimeTillNextFreeGift(true));
    }
}
