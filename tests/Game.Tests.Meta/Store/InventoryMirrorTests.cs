/*
 * Checks that the mirrors on Main (coins, locker keys, no-ads, coin doubler, characters) tell
 * their observers what the inventory holds, and that balances and the one-time starting gifts
 * survive restarts and damaged files. StartApp sets the starting values and settles the rig;
 * Restart followed by StartApp plays the next launch. A Journal subscribes when it is built, so
 * its place before or after StartApp decides whether it stands for an early or a late observer.
 * Gifts and takes go through the store, and Settle must run before their events are expected in a
 * journal.
 */
using Zorvane.Store;

namespace Game.Tests.Meta.Store;

[Collection(EngineCollection.Name)]
public sealed class InventoryMirrorTests : IDisposable
{
    private const string Coins = "currency_coins";
    private const string Template = "template_character";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own rig.
    /// </summary>
    private readonly StoreRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>What observers of every mirror heard, one line per call.</summary>
    private sealed class Journal
    {
        public readonly List<string> Coins = new();
        public readonly List<string> LockerKeys = new();
        public readonly List<string> NoAds = new();
        public readonly List<string> CoinDoubler = new();
        public readonly List<string> Characters = new();

        /// <summary>
        /// Subscribes to the mirrors Main holds at this moment, which therefore have to exist
        /// before StartApp. After a Restart the tests build a new Journal rather than reuse one.
        /// </summary>
        public Journal()
        {
            Main.Coins!.Subscribe((type, value) => Coins.Add($"{type} {value}"));
            Main.LockerKeys!.Subscribe((type, value) => LockerKeys.Add($"{type} {value}"));
            Main.NoAds!.Subscribe(type => NoAds.Add(type.ToString()));
            Main.CoinDoubler!.Subscribe(type => CoinDoubler.Add(type.ToString()));
            Main.Characters!.Subscribe((type, id) => Characters.Add($"{type} {id}"));
        }

        /// <summary>
        /// The order here is the order of the rows in the replay test's expected array; change both
        /// together.
        /// </summary>
        public List<string>[] All => [Coins, LockerKeys, NoAds, CoinDoubler, Characters];
    }

    /// <summary>Starts the app as the app flow and the character manager set it up: starting coins and character.</summary>
    private void StartApp(int startingCoins = 5)
    {
        // Both values are set before Settle, and again on every launch. The default of 5 is built
        // into later expectations: 5 + 7 = 12 in the replay test, 5 + 4 = 9 in the crash test.
        Main.Coins!.StartingAmount = startingCoins;
        Main.Characters!.StartingItem = Template;
        m_Rig.Settle();
    }

    private int Balance(string itemId) => m_Rig.Store.GetItemBalance(itemId);

    [Fact]
    public void A_fresh_install_gets_the_starting_coins_once_and_its_starting_character_equipped()
    {
        var gifts = new List<string>();
        // Kept in a variable because the event is static: the finally block must remove this same
        // delegate, or it would go on listening during other tests.
        Action<string, int, string> onGift = (id, amount, _) => gifts.Add($"{id} {amount}");
        cZorStoreManager.OnGiveCurrencyForFree += onGift;
        try
        {
            StartApp();
            // "currency_coins_starting" is the marker of how many starting coins were given; it
            // rises with the coins but is not spent with them.
            Assert.Equal((5, 5, 1), (Balance(Coins), Balance("currency_coins_starting"), Balance(Template)));
            Assert.True(m_Rig.Package.IsEquipped(Template));
            Assert.Equal(Template, Main.Characters!.SelectedItem);
            Assert.True(m_Rig.Store.HasInventoryBeenInitialised());

            // Spending 3 leaves 2, fewer than the starting 5. The second launch must go by the
            // marker, still 5, and not top the balance up.
            m_Rig.Store.TakeItem(Coins, 3, "spent");
            m_Rig.Restart();
            StartApp();
            Assert.Equal((2, 5), (Balance(Coins), Balance("currency_coins_starting")));
            Assert.True(m_Rig.Package.IsEquipped(Template));
            // The list spans both launches, so a single pair of entries proves the second one gave
            // nothing.
            Assert.Equal([$"{Coins} 5", "currency_coins_starting 5"], gifts);
        }
        finally
        {
            cZorStoreManager.OnGiveCurrencyForFree -= onGift;
        }
    }

    [Fact]
    public void Observers_before_and_after_connection_hear_the_same_replay_and_then_every_change()
    {
        StartApp();
        m_Rig.Store.GiveItemForFree(Coins, 7, "", false);
        m_Rig.Store.GiveItemForFree("vel_noads", 1, "", false);
        m_Rig.Restart();

        // Built before StartApp, so it stays empty until the mirrors connect; the late journal
        // below gets the same replay although the connection is already over.
        var early = new Journal();
        Assert.All(early.All, Assert.Empty);
        StartApp();
        var late = new Journal();
        m_Rig.Store.GiveItemForFree(Coins, 3, "", false);
        m_Rig.Settle();

        // Rows follow Journal.All. A currency at zero still replays its opening balance, while a
        // good that is not owned, here the coin doubler, replays nothing. The coins open at 5 + 7
        // = 12 and the 3 given afterwards make 15.
        string[][] expected =
        [
            ["OPENING_BALANCE 12", "UPDATED_BALANCE 15"],
            ["OPENING_BALANCE 0"],
            ["ALREADY_GAINED"],
            [],
            [$"ALREADY_UNLOCKED {Template}", $"ALREADY_SELECTED {Template}"],
        ];
        Assert.Equal(expected, early.All.Select(l => l.ToArray()));
        Assert.Equal(expected, late.All.Select(l => l.ToArray()));
    }

    /// <summary>
    /// The limit is 3 and applies to the reported figure only: with 5 given, 5 stay persisted, 3
    /// are reported and 0 are missing to the limit; with 1 given, 2 are missing.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 0, 3)]
    public void The_locker_keys_stop_at_their_limit(int given, int reported, int toLimit)
    {
        StartApp();
        if (given > 0) m_Rig.Store.GiveItemForFree("currency_lcoker_keys", given, "", false);
        m_Rig.Settle();
        var keys = Main.LockerKeys!;
        Assert.Equal((given, reported, toLimit), (keys.PersistedBalance, keys.BalanceToReport(), keys.ToLimit));
    }

    [Fact]
    public void The_no_ads_good_replays_already_gained_to_a_late_observer_and_reports_gain_and_loss()
    {
        StartApp();
        var before = new Journal();
        Assert.False(Main.NoAds!.Owned);
        m_Rig.Store.GiveItemForFree("vel_noads", 1, "purchase", false);
        m_Rig.Settle();
        var after = new Journal();
        Assert.True(Main.NoAds.Owned);
        Assert.True(Main.NoAdsItemOwned);

        // A second gift of an owned good must not stack: taking 1 is enough to lose it, and no
        // second NEWLY_GAINED is heard.
        m_Rig.Store.GiveItemForFree("vel_noads", 1, "purchase", false);
        m_Rig.Store.TakeItem("vel_noads", 1, "refund");
        m_Rig.Settle();
        Assert.Equal(["NEWLY_GAINED", "NEWLY_LOST"], before.NoAds);
        Assert.Equal(["ALREADY_GAINED", "NEWLY_LOST"], after.NoAds);
        Assert.False(Main.NoAds.Owned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balances_survive_a_restart_and_a_crash_between_the_write_and_the_events(bool eventsDelivered)
    {
        StartApp();
        m_Rig.Store.GiveItemForFree(Coins, 4, "", false);
        m_Rig.Store.GiveItemForFree("vel_noads", 1, "", false);
        // In the false row the restart comes before the gifts' events were delivered, so the next
        // launch can only know the gifts from what was written.
        if (eventsDelivered) m_Rig.Settle();
        m_Rig.Restart();

        var journal = new Journal();
        StartApp();
        Assert.Equal(["OPENING_BALANCE 9"], journal.Coins);
        Assert.Equal(["ALREADY_GAINED"], journal.NoAds);
        Assert.Equal(9, Main.Coins!.PersistedBalance);
    }

    [Fact]
    public void A_damaged_inventory_file_does_not_stop_the_start()
    {
        // The JSON breaks off after a key. It is written before StartApp, whose launch must put
        // the file aside under a damaged name and carry on as a fresh install with 5 coins.
        File.WriteAllText(m_Rig.FilePath, "{\"version\":12,\"balances\":{\"currency_coins\":");
        var journal = new Journal();
        StartApp();

        Assert.True(m_Rig.Store.HasInventoryBeenInitialised());
        Assert.Equal(["OPENING_BALANCE 5"], journal.Coins);
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "is damaged"));
        Assert.Single(Directory.GetFiles(m_Rig.World.DataFolder, "inventory.json.damaged-*"));
    }

    /// <summary>
    /// The starting coins were given and partly spent; then the marker's key is damaged, in a file of the earlier form
    /// (one character) or of the checked form (beyond one character): the next launch gives no starting coins again.
    /// </summary>
    [Theory]
    [InlineData(true, "currency_coins_startinf")]
    [InlineData(false, "cu##ency_coins_st@rting")]
    public void A_damaged_starting_coins_key_gives_no_starting_coins_again(bool earlierForm, string damagedKey)
    {
        StartApp();
        m_Rig.Store.TakeItem(Coins, 3, "spent");
        m_Rig.Settle();
        // The literal holds the same state the steps above reach: 5 - 3 = 2 coins, the marker at 5
        // and the character equipped.
        var text = earlierForm
            ? "{\"version\":12,\"balances\":{\"currency_coins\":2,\"currency_coins_starting\":5,\"template_character\":1},\"equipped\":[\"template_character\"]}"
            : File.ReadAllText(m_Rig.FilePath);
        // The quotes are part of the search text, so only the marker's whole key is replaced and
        // its value 5 stays readable.
        File.WriteAllText(m_Rig.FilePath, text.Replace("\"currency_coins_starting\"", "\"" + damagedKey + "\"", StringComparison.Ordinal));
        m_Rig.Restart();

        var gifts = new List<string>();
        Action<string, int, string> onGift = (id, amount, _) => gifts.Add($"{id} {amount}");
        cZorStoreManager.OnGiveCurrencyForFree += onGift;
        try
        {
            var journal = new Journal();
            StartApp();
            // Were the marker taken as missing, 5 more coins would make this 7. The next check
            // finds the marker back under its proper id.
            Assert.Equal(["OPENING_BALANCE 2"], journal.Coins);
            Assert.Equal((2, 5), (Balance(Coins), Balance("currency_coins_starting")));
            Assert.Empty(gifts);
            Assert.True(m_Rig.World.Log.Contains(LogType.Warning, "the entry '" + damagedKey + "' in " + m_Rig.FilePath + " is damaged"));
        }
        finally
        {
            cZorStoreManager.OnGiveCurrencyForFree -= onGift;
        }
    }

    [Fact]
    public void The_starting_amount_gives_only_what_was_never_given()
    {
        StartApp(startingCoins: 0);
        // This journal's own opening replay is discarded by the Clear at the start of the first
        // step.
        var journal = new Journal();
        (int set, int coins, string[] heard)[] steps =
        [
            (100, 100, ["OPENING_BALANCE 100"]),
            (150, 150, ["OPENING_BALANCE 150"]),
            (80, 150, []),
            (0, 150, []),
        ];
        foreach (var (set, coins, heard) in steps)
        {
            journal.Coins.Clear();
            Main.Coins!.StartingAmount = set;
            m_Rig.Settle();
            Assert.Equal((coins, coins), (Balance(Coins), Balance("currency_coins_starting")));
            Assert.Equal(heard, journal.Coins);
        }
    }

    [Fact]
    public void A_deposit_reports_the_same_balance_before_and_after_the_package_confirms_it()
    {
        StartApp(startingCoins: 10);
        var journal = new Journal();
        var coins = Main.Coins!;
        coins.Collect(5);
        coins.DepositCollected("run");
        // The deposit counts in the reported balance before the package confirms it. After Settle
        // the persisted balance holds it too, and the report must stay 15 rather than count the 5
        // twice.
        Assert.Equal(15, coins.BalanceToReport());
        m_Rig.Settle();

        Assert.Equal((15, 15), (coins.PersistedBalance, coins.BalanceToReport()));
        Assert.Equal(["OPENING_BALANCE 10", "UPDATED_BALANCE 15"], journal.Coins);
    }

    [Fact]
    public void Before_connection_deposits_and_selections_are_refused_and_after_it_odd_selections_are_logged()
    {
        // Refused calls are dropped, not queued: after the start the balance is 5, not 10.
        Main.Coins!.DepositReward(5, "early");
        Main.Characters!.Select(Template);
        Assert.Equal(2, m_Rig.World.Log.Messages(LogType.Error).Count(m => m == "Store not initialized"));

        StartApp();
        Assert.Equal(5, Balance(Coins));
        Main.Characters.Select("door_open_01");
        // Removes the starting character, so that selecting it next meets the locked case; the
        // door above is an id outside the Characters category.
        m_Rig.Store.TakeItem(ZorStore.CHARACTER_TEMPLATE, 1, "");
        Main.Characters.Select(Template);
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "Item door_open_01 not found in category Characters"));
        Assert.True(m_Rig.World.Log.Contains(LogType.Error, "Item template_character in category Characters is locked"));
    }
}
