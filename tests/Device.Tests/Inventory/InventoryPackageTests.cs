/*
 * Exercises InventoryPackage with a small catalogue and a real file in the test world's data
 * folder. Boot builds a package and turns its events into text in m_Events; since events are
 * delivered by a frame, a test makes its changes, steps the world and compares the texts. Restart
 * puts a new package on the same file, which is how saved state and damaged files are tested.
 * Stored reads that file through InventoryState, apart from the package, to show what has reached
 * the disk. The later tests put damaged bytes at FilePath or make writes fail through
 * AtomicFile.FaultInjector, then check what is kept, logged and refused.
 */
using System.Text;
using System.Text.RegularExpressions;
using Device.Inventory;
using Zorvane.Platform;

namespace Device.Tests.Inventory;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// AtomicFile.FaultInjector is static and would make writes of a test running beside this one fail.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InventoryPackageTests : WorldTest
{
    /// <summary>
    /// The items cover the price cases: shield costs 5 coins, bomb 2 keys, chest 1 key for 50
    /// coins, and blue has a price of 0. A null price, as on gift and red, is different from 0:
    /// such an item cannot be bought at all.
    /// </summary>
    private sealed class Catalogue : IInventoryCatalogue
    {
        public static readonly InventoryCurrency Coins = new("Coins", "", "coins");
        public static readonly InventoryCurrency Keys = new("Keys", "", "keys");
        public static readonly InventoryLifetimeGood Shield = new("Shield", "", "shield", new InventoryPrice("coins", 5));
        public static readonly InventoryLifetimeGood Gift = new("Gift", "", "gift", null);
        public static readonly InventorySingleUseGood Bomb = new("Bomb", "", "bomb", new InventoryPrice("keys", 2));
        public static readonly InventoryEquippableGood Red = new("Red", "", "red", null);
        public static readonly InventoryEquippableGood Blue = new("Blue", "", "blue", new InventoryPrice("coins", 0));
        public static readonly InventoryCurrencyPack Chest = new("Chest", "", "chest", new InventoryPrice("keys", 1), "coins", 50);

        /// <summary>
        /// The same 3 is passed to InventoryState.Load and written in the sample files, so they
        /// must change together.
        /// </summary>
        public int GetVersion() => 3;
        public IReadOnlyList<InventoryCurrency> GetCurrencies() => [Coins, Keys];
        public IReadOnlyList<InventoryGood> GetGoods() => [Shield, Gift, Bomb, Red, Blue];
        public IReadOnlyList<InventoryCurrencyPack> GetCurrencyPacks() => [Chest];
        /// <summary>
        /// Sharing a category makes red and blue exclusive: equipping one unequips the other.
        /// </summary>
        public IReadOnlyList<InventoryCategory> GetCategories() => [new("Ships", ["red", "blue"])];
    }

    private readonly List<string> m_Events = new();
    private InventoryPackage m_Package = null!;

    public InventoryPackageTests() => Boot();

    /// <summary>
    /// Handlers are attached before Initialise so that no start-up event is missed. The step then
    /// delivers what start-up announced, and the clear lets each test begin with an empty list.
    /// Balance texts read as item, new balance, change.
    /// </summary>
    private void Boot()
    {
        m_Package = new InventoryPackage();
        m_Package.Initialised += () => m_Events.Add("initialised");
        m_Package.CurrencyBalanceChanged += (c, b, a) => m_Events.Add($"{c.ItemId} {b} {a}");
        m_Package.GoodBalanceChanged += (g, b, a) => m_Events.Add($"{g.ItemId} {b} {a}");
        m_Package.GoodEquipped += g => m_Events.Add("equipped " + g.ItemId);
        m_Package.ItemPurchased += (i, p) => m_Events.Add($"bought {i.ItemId} {p}");
        m_Package.Initialise(new Catalogue());
        m_World.Step();
        m_Events.Clear();
    }

    private void Restart()
    {
        // The world restarts first because the new package is built in it. Events still queued in
        // the old one are never delivered.
        m_World.Restart();
        Boot();
    }

    private string FilePath => Path.Combine(m_World.DataFolder, InventoryPackage.FileName);

    /// <summary>
    /// Must list the same ids as Catalogue, or Stored would judge the file by another set of items
    /// than the package does.
    /// </summary>
    private static readonly string[] s_Ids = ["coins", "keys", "shield", "gift", "bomb", "red", "blue", "chest"];

    /// <summary>The balance the file holds, read as a launch of this catalogue reads it.</summary>
    private int Stored(string itemId) => InventoryState.Load(FilePath, s_Ids, 3).Balance(itemId);

    [Fact]
    public void Changes_are_written_at_once_and_announced_in_order_at_the_next_frame()
    {
        var onDisk = new List<int>();
        // Reads the file while the event is being delivered, to compare what is on disk with what
        // is announced.
        m_Package.CurrencyBalanceChanged += (_, _, _) => onDisk.Add(Stored("coins"));

        m_Package.Give("coins", 7);
        m_Package.Give("red", 1);
        m_Package.Equip("red");
        m_Package.Take("coins", 2);
        // Before any frame has run the file already holds 7 - 2 = 5, while nothing has been
        // announced.
        Assert.Equal(5, Stored("coins"));
        Assert.Empty(m_Events);

        m_World.Step();
        Assert.Equal(["coins 7 7", "red 1 1", "equipped red", "coins 5 -2"], m_Events);
        // Both coin events see 5, even the one that announces 7, because both changes were written
        // before the frame delivered either.
        Assert.Equal([5, 5], onDisk);
    }

    [Fact]
    public void An_event_caused_by_a_handler_arrives_a_frame_later_and_a_throwing_handler_harms_no_other()
    {
        // This handler runs after the recording one from Boot, so the text is noted before the
        // throw. The check for coins matters: the keys event calls this handler too, and without
        // it each keys event would cause another.
        m_Package.CurrencyBalanceChanged += (c, _, _) =>
        {
            if (c.ItemId == "coins") m_Package.Give("keys", 1);
            throw new InvalidOperationException("handler failure");
        };
        m_Package.Give("coins", 1);
        m_Package.Give("red", 1);

        // The first frame delivers only what was queued before it began. The red event still
        // arrives after the coins handler threw, and the keys given inside that handler wait for
        // the second step.
        m_World.Step();
        Assert.Equal(["coins 1 1", "red 1 1"], m_Events);
        m_World.Step();
        Assert.Equal(["coins 1 1", "red 1 1", "keys 1 1"], m_Events);
        Assert.True(m_World.Log.Contains(LogType.Exception, "handler failure"));
    }

    [Fact]
    public void Balances_and_the_equipped_good_survive_a_restart_even_when_the_events_were_lost()
    {
        m_Package.Give("coins", 12);
        m_Package.Give("blue", 1);
        m_Package.Equip("blue");
        m_Package.Give("gift", 1);
        // No step has run since the changes, so their events are lost with the old world and the
        // balances can only come from the file.
        Restart();

        Assert.Equal((12, 1, 1), (m_Package.GetBalance("coins"), m_Package.GetBalance("blue"), m_Package.GetBalance("gift")));
        Assert.True(m_Package.IsEquipped("blue"));
        Assert.Empty(m_Events);
    }

    /// <summary>
    /// The events of a purchase come in a fixed order: payment, gain, then the purchase itself. For
    /// the bomb, 3 keys less 2 give "keys 1 -2", then "bomb 1 1", then the purchase with its
    /// payload p. A pack announces the currency it holds, not a balance of its own, so the chest
    /// gives "coins 50 50". Blue costs 0 coins and so causes no coin event.
    /// </summary>
    public static TheoryData<string, int, string[], int, int> Purchases => new()
    {
        // item, coins before, events, coins after, keys after (3 keys before)
        { "shield", 5, ["coins 0 -5", "shield 1 1", "bought shield p"], 0, 3 },
        { "bomb", 0, ["keys 1 -2", "bomb 1 1", "bought bomb p"], 0, 1 },
        { "chest", 0, ["keys 2 -1", "coins 50 50", "bought chest p"], 50, 2 },
        { "blue", 0, ["blue 1 1", "bought blue p"], 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_takes_the_price_and_gives_the_item(string itemId, int coins, string[] events, int coinsAfter, int keysAfter)
    {
        if (coins > 0) m_Package.Give("coins", coins);
        m_Package.Give("keys", 3);
        // Delivers and drops the events of the funding above, leaving only those of the purchase
        // to compare.
        m_World.Step();
        m_Events.Clear();

        m_Package.Buy(itemId, "p");
        m_World.Step();
        Assert.Equal(events, m_Events);
        Assert.Equal((coinsAfter, keysAfter), (m_Package.GetBalance("coins"), m_Package.GetBalance("keys")));
    }

    [Fact]
    public void A_purchase_that_cannot_be_made_changes_nothing()
    {
        m_Package.Give("coins", 4);
        m_Package.Give("gift", 1);
        m_World.Step();
        m_Events.Clear();

        // The shield costs 5 and only 4 coins are there. The exception names the currency that
        // fell short, not the item wanted.
        var shortFunds = Assert.Throws<InventoryInsufficientFundsException>(() => m_Package.Buy("shield", ""));
        Assert.Equal("coins", shortFunds.PayingItemId);
        Assert.Throws<InventoryItemNotFoundException>(() => m_Package.Buy("sword", ""));
        // Items without a price are refused without an exception, unlike missing funds or an
        // unknown id.
        m_Package.Buy("red", "");
        m_Package.Buy("gift", "");
        // The fifth coin makes the first purchase possible and leaves 0 coins. The second attempt
        // must end in the warning about ownership, not in an insufficient funds exception, so
        // ownership has to be checked before funds.
        m_Package.Give("coins", 1);
        m_Package.Buy("shield", "");
        m_Package.Buy("shield", "");
        m_World.Step();

        Assert.Equal(["coins 5 1", "coins 0 -5", "shield 1 1", "bought shield "], m_Events);
        Assert.True(m_World.Log.Contains(LogType.Warning, "'red' has no price"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "'shield' is already owned"));
    }

    [Fact]
    public void Unknown_ids_balances_below_zero_and_owned_goods_given_again_are_refused_or_bounded()
    {
        // Reading the balance or equipped state of an unknown id gives 0 or false, while changing
        // it or asking for the item throws.
        Assert.Equal(0, m_Package.GetBalance("sword"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "unknown item 'sword' is 0"));
        Assert.False(m_Package.IsEquipped("sword"));
        Assert.Throws<InventoryItemNotFoundException>(() => m_Package.Give("sword", 1));
        Assert.Throws<InventoryItemNotFoundException>(() => m_Package.Take("sword", 1));
        Assert.Equal("sword", Assert.Throws<InventoryItemNotFoundException>(() => m_Package.GetItem("sword")).ItemId);

        m_Package.Give("coins", 3);
        // Taking 5 from 3 stops at 0, and the event carries the real change, -3. The next Take
        // finds 0 and changes nothing, so it causes no event.
        m_Package.Take("coins", 5);
        m_Package.Take("coins", 1);
        // A negative amount is refused with a warning instead of acting as a Take.
        m_Package.Give("coins", -4);
        m_Package.Give("gift", 1);
        // A lifetime good is held at most once, so giving 2 more leaves the balance at 1 and
        // announces nothing.
        m_Package.Give("gift", 2);
        m_World.Step();

        Assert.Equal(["coins 3 3", "coins 0 -3", "gift 1 1"], m_Events);
        Assert.True(m_World.Log.Contains(LogType.Warning, "taking 5 of 'coins' from a balance of 3"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "negative amount (-4)"));
    }

    [Fact]
    public void One_good_of_a_category_is_equipped_and_only_while_it_is_owned()
    {
        // Red is not owned yet, so this only logs a warning; the one "equipped red" expected below
        // comes from the later call.
        m_Package.Equip("red");
        m_Package.Give("red", 1);
        m_Package.Give("blue", 1);
        m_Package.Equip("red");
        m_Package.Equip("blue");
        Assert.Equal((false, true), (m_Package.IsEquipped("red"), m_Package.IsEquipped("blue")));
        // Equipping what is already equipped causes no second event.
        m_Package.Equip("blue");
        // Taking the last one also unequips it. Only the balance event tells of this; there is no
        // separate unequip text in the list below.
        m_Package.Take("blue", 1);
        Assert.False(m_Package.IsEquipped("blue"));
        m_World.Step();

        Assert.Equal(["red 1 1", "blue 1 1", "equipped red", "equipped blue", "blue 0 -1"], m_Events);
        Assert.True(m_World.Log.Contains(LogType.Warning, "'red' is not owned"));
        Assert.Equal(["Ships"], m_Package.GetCategories().Select(c => c.Name));
    }

    /// <summary>
    /// The contents MalformedFile.Place draws on for its kinds. OtherKind is sound JSON of another
    /// shape, and HugeDeclared holds a balance larger than a 64-bit integer can store. MaxBytes is
    /// the package's own limit, so the samples follow it if it changes.
    /// </summary>
    private static readonly MalformedFile.Samples s_Samples = new(
        Valid: "{\"version\":3,\"balances\":{\"coins\":7},\"equipped\":[]}"u8.ToArray(),
        OtherKind: "{\"coins\":{\"t\":\"int\",\"v\":7}}"u8.ToArray(),
        HugeDeclared: "{\"version\":3,\"balances\":{\"coins\":99999999999999999999},\"equipped\":[]}"u8.ToArray(),
        Deep: MalformedFile.DeepJson("balances", 100_000),
        MaxBytes: InventoryPackage.MaxFileBytes);

    /// <summary>
    /// A row is either the name of a kind known to MalformedFile or the literal contents of a file;
    /// the test tells them apart by looking the text up in Kinds. The literals parse as JSON but
    /// break the expected form: a list at the root, a negative balance, a fraction and a null id.
    /// </summary>
    public static TheoryData<string> HostileFiles()
    {
        var rows = new TheoryData<string>();
        foreach (var kind in MalformedFile.Kinds) rows.Add(kind);
        rows.Add("[]");
        rows.Add("{\"version\":3,\"balances\":{\"coins\":-2},\"equipped\":[]}");
        rows.Add("{\"version\":3,\"balances\":{\"coins\":1.5},\"equipped\":[]}");
        rows.Add("{\"version\":3,\"balances\":{},\"equipped\":[null]}");
        return rows;
    }

    /// <summary>
    /// A file that does not parse is set aside (or, when it holds entries that can be read, its bytes are kept in a
    /// copy beside it) and the package goes on without what it held; one that cannot be read is kept as it is and no
    /// change is made over it this session.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_set_aside_or_kept_and_the_package_goes_on(string kind)
    {
        // Keeps the bytes put on disk, which are compared later with what was kept or set aside.
        var placed = MalformedFile.Kinds.Contains(kind) ? MalformedFile.Place(FilePath, kind, s_Samples) : Write(kind);
        Restart();

        Assert.Equal(0, m_Package.GetBalance("coins"));
        Assert.Empty(m_World.Log.Messages(LogType.Exception));
        // Shows which way the load went: over an unreadable file this change is refused, so the
        // balance stays 0 with no event, and otherwise it is written and announced as "coins 2 2".
        m_Package.Give("coins", 2);
        m_World.Step();
        if (MalformedFile.IsUnreadable(kind))
        {
            Assert.True(m_World.Log.Contains(LogType.Error, "cannot be read"));
            Assert.Empty(m_Events);
            Assert.Equal(0, m_Package.GetBalance("coins"));
            Assert.True(MalformedFile.IsKept(FilePath, kind, placed));
            Assert.Null(MalformedFile.SetAside(FilePath));
        }
        else
        {
            Assert.True(m_World.Log.Contains(LogType.Error, "is damaged"));
            // The set-aside bytes must equal those placed, so nothing of the player's file is lost
            // even though the new file holds just the 2 coins.
            Assert.Equal(placed, MalformedFile.SetAside(FilePath));
            Assert.Equal(["coins 2 2"], m_Events);
            Assert.Equal(2, Stored("coins"));
        }
    }

    private byte[] Write(string contents)
    {
        File.WriteAllText(FilePath, contents);
        // Returns the bytes as they are on disk, in the same form as MalformedFile.Place, so both
        // kinds of row can be compared alike.
        return File.ReadAllBytes(FilePath);
    }

    [Fact]
    public void A_change_that_cannot_be_written_is_not_made_nor_announced()
    {
        Assert.True(m_Package.Give("coins", 4));
        // Fails a write when the count passed to the injector is 10, so the failure falls inside
        // the write rather than before it. The old file with 4 coins has to survive that.
        AtomicFile.FaultInjector = (_, written) => { if (written == 10) throw new IOException("disk full"); };
        // Give reports the failed write through its return value. The balance must go back to 4
        // rather than run ahead of the file.
        Assert.False(m_Package.Give("coins", 6));
        Assert.False(m_Package.Give("red", 1));
        // The field is static and stays set until cleared, so later writes would fail as well.
        AtomicFile.FaultInjector = null;
        m_World.Step();

        Assert.Equal(["coins 4 4"], m_Events);
        Assert.Equal((4, 0), (m_Package.GetBalance("coins"), m_Package.GetBalance("red")));
        Assert.Equal(4, Stored("coins"));
        Assert.True(m_World.Log.Contains(LogType.Error, "disk full"));
    }

    /// <summary>40 coins, 3 keys, the shield owned and the red ship owned and equipped, as the package writes them.</summary>
    private string WrittenFile()
    {
        m_Package.Give("coins", 40);
        m_Package.Give("keys", 3);
        m_Package.Give("shield", 1);
        m_Package.Give("red", 1);
        m_Package.Equip("red");
        m_World.Step();
        return File.ReadAllText(FilePath);
    }

    /// <summary>The same, as the package's earlier form wrote it, without checks.</summary>
    private const string EarlierForm = """
        {
          "version": 3,
          "balances": {
            "coins": 40,
            "keys": 3,
            "red": 1,
            "shield": 1
          },
          "equipped": [
            "red"
          ]
        }
        """;

    public static TheoryData<bool, string, string, int, int, bool, string> DamagedEntries => new()
    {
        // earlier form, damage (a pattern and what it becomes), coins, keys and whether the red ship is equipped after, what the log says
        { true, "\"keys\": 3,", "\"keys\": 3,\n    \"Trail_Flame\": -5,", 40, 3, true, "the entry 'Trail_Flame' in " },
        { true, "\"keys\": 3,", "\"keys\": -5,", 40, 0, true, "the entry 'keys' in " },
        { true, "\"keys\": 3,", "\"keys\": 1.5,", 40, 0, true, "the entry 'keys' in " },
        { true, "\"coins\"", "\"co.ns\"", 40, 3, true, "it is read as 'coins'" },
        { true, "\"coins\"", "\"c.i.s\"", 0, 3, true, "the entry 'c.i.s' in " },
        { true, "\"keys\": 3,", "\"keys\": 3x,", 40, 0, true, "its line 5 ('\"keys\": 3x')" },
        { true, "\"red\"\n", "\"rex\"\n", 40, 3, true, "it is read as 'red'" },
        { true, ",\n  \"equipped\": \\[\n    \"red\"\n  \\]", "", 40, 3, false, "it holds no list of equipped goods" },
        // A key damaged beyond one character: its check names the id it stood for.
        { false, "\"keys\": \\{", "\"k%@#\": {", 40, 3, true, "it is read as 'keys'" },
        { false, "\"keys\": \\{\"balance\": 3", "\"keys\": {\"balance\": 7", 40, 0, true, "the entry 'keys' in " },
        { false, "\"keys\": \\{\"balance\": 3", "\"keys\": {\"balance\": 3x", 40, 0, true, "its line 5" },
        { false, "\"red\": \\{\"balance\": 1, \"equipped\": true", "\"r\\u0000d\": {\"balance\": 1, \"equipped\": true", 40, 3, true, "the entry 'r\\0d' in " },
    };

    /// <summary>
    /// One damaged entry of a file, of either form, costs that entry alone, or nothing where the id it stood for can be
    /// told; it is logged, and the file's bytes are kept in one copy beside it, however often the app is launched on it,
    /// until a change writes the file whole again.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void One_damaged_entry_costs_that_entry_alone_and_is_said_and_kept_once(bool earlierForm, string pattern, string damage, int coins, int keys, bool redEquipped, string said)
    {
        var text = earlierForm ? EarlierForm : WrittenFile();
        // Replaces the first match only, so one entry is damaged.
        var damaged = Encoding.UTF8.GetBytes(new Regex(pattern).Replace(text, damage, 1));
        // Guards the row itself: a pattern that matches nothing would leave the file whole and
        // test no damage.
        Assert.NotEqual(text, Encoding.UTF8.GetString(damaged));
        File.WriteAllBytes(FilePath, damaged);

        // The second launch meets the same damaged file, since loading does not rewrite it. It
        // must read the same balances and not add a second copy.
        for (int launch = 0; launch < 2; launch++)
        {
            Restart();
            Assert.Equal((coins, keys, 1, 1), (m_Package.GetBalance("coins"), m_Package.GetBalance("keys"), m_Package.GetBalance("shield"), m_Package.GetBalance("red")));
            Assert.Equal(redEquipped, m_Package.IsEquipped("red"));
            // The "or" belongs to the type pattern and binds before the && operators, so warnings
            // and errors alike must hold both the text and the file's path.
            Assert.Contains(m_World.Log.Entries, e => e.Type is LogType.Error or LogType.Warning && e.Message.Contains(said, StringComparison.Ordinal) && e.Message.Contains(FilePath, StringComparison.Ordinal));
            Assert.Equal(damaged, File.ReadAllBytes(FilePath));
            Assert.Equal(damaged, MalformedFile.SetAside(FilePath));
        }
        // Comes from the second launch, which finds the copy made by the first.
        Assert.True(m_World.Log.Contains(LogType.Info, "kept already"));
        Assert.Empty(m_World.Log.Messages(LogType.Exception));

        // The first change writes the file whole from what could be read. After it a launch has
        // nothing to complain about, and the copy with the damaged bytes is still there.
        m_Package.Give("gift", 1);
        // The log goes on across a restart, so only entries after this count belong to the next
        // launch.
        int heard = m_World.Log.Entries.Count;
        Restart();
        Assert.Equal((coins, keys, 1, 1), (m_Package.GetBalance("coins"), m_Package.GetBalance("keys"), m_Package.GetBalance("gift"), m_Package.GetBalance("shield")));
        Assert.DoesNotContain(m_World.Log.Entries.Skip(heard), e => e.Type is LogType.Error or LogType.Warning);
        Assert.Equal(damaged, MalformedFile.SetAside(FilePath));
    }

    [Fact]
    public void A_damaged_file_is_told_from_a_good_one_by_its_check()
    {
        var text = WrittenFile();
        Restart();
        Assert.Equal(40, m_Package.GetBalance("coins"));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type is LogType.Error or LogType.Warning);
        // A file that matches its check leaves no copy behind.
        Assert.Null(MalformedFile.SetAside(FilePath));

        // Every entry left is whole: only the file's check tells that one is gone.
        var damaged = Encoding.UTF8.GetBytes(Regex.Replace(text, "    \"red\": [^\n]*\n", ""));
        File.WriteAllBytes(FilePath, damaged);
        Restart();
        // The entries left keep their balances; only red, whose line was removed, reads 0.
        Assert.Equal((40, 3, 1, 0), (m_Package.GetBalance("coins"), m_Package.GetBalance("keys"), m_Package.GetBalance("shield"), m_Package.GetBalance("red")));
        Assert.True(m_World.Log.Contains(LogType.Error, "the file " + FilePath + " is damaged: it does not match its check"));
        Assert.Equal(damaged, MalformedFile.SetAside(FilePath));
    }

    /// <summary>
    /// The file's check vouches for every entry of it, and an entry's own check for that entry, so ids the catalogue no
    /// longer lists stay as stored, as they do in a file of the earlier form written under another catalogue version.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entries_of_items_the_catalogue_no_longer_lists_are_kept_as_stored(bool earlierForm)
    {
        if (earlierForm)
        {
            // Version 2 differs from the catalogue's 3, and "sword" is in no list of this
            // catalogue.
            File.WriteAllText(FilePath, """{"version":2,"balances":{"coins":4,"sword":2},"equipped":["sword"]}""");
        }
        else
        {
            // Builds the newer form through InventoryState itself, so that Save writes checks that
            // match the unlisted id.
            var older = InventoryState.Load(FilePath, s_Ids, 3);
            older.Version = 3;
            older.Balances["coins"] = 4;
            older.Balances["sword"] = 2;
            older.Equipped.Add("sword");
            older.Save(FilePath);
        }
        Restart();
        Assert.Equal(4, m_Package.GetBalance("coins"));
        Assert.True(m_World.Log.Contains(LogType.Warning, "the entry 'sword' in " + FilePath + " names no item of the catalogue; it is kept as stored"));
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Error);

        // Forces a rewrite of the file, which must carry "sword" along although the package does
        // not know it.
        m_Package.Give("coins", 1);
        // Loads with "sword" added to the known ids, so it is read like any listed item: 4 + 1
        // coins and 2 swords.
        var stored = InventoryState.Load(FilePath, [.. s_Ids, "sword"], 3);
        Assert.Equal((5, 2), (stored.Balance("coins"), stored.Balance("sword")));
        Assert.Contains("sword", stored.Equipped);
        // An unlisted id is not damage, so no copy is made.
        Assert.Null(MalformedFile.SetAside(FilePath));
    }

    [Fact]
    public void A_damaged_file_of_which_no_copy_can_be_kept_is_not_written_over()
    {
        var damaged = Encoding.UTF8.GetBytes(EarlierForm.Replace("\"keys\": 3,", "\"keys\": -5,", StringComparison.Ordinal));
        File.WriteAllBytes(FilePath, damaged);
        // Fails only writes whose path contains ".damaged-", that is, the copy. The inventory file
        // itself could still be written, so the refusal below is due to the missing copy alone.
        AtomicFile.FaultInjector = (path, _) => { if (path.Contains(".damaged-", StringComparison.Ordinal)) throw new IOException("disk full"); };
        Restart();
        Assert.Equal(40, m_Package.GetBalance("coins"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Could not keep a copy of the damaged file"));

        // Writing now would destroy the only record of the damaged bytes, so the change is refused
        // and the balance stays 40.
        Assert.False(m_Package.Give("coins", 1));
        Assert.Equal(damaged, File.ReadAllBytes(FilePath));
        Assert.Equal(40, m_Package.GetBalance("coins"));

        AtomicFile.FaultInjector = null;
        // With the fault gone, the same call succeeds without a restart: the copy now exists, and
        // the file holds 40 + 1.
        Assert.True(m_Package.Give("coins", 1));
        Assert.Equal(damaged, MalformedFile.SetAside(FilePath));
        Assert.Equal(41, Stored("coins"));
    }
}
