/*
 * Exercises cZorStoreManager as the front of the inventory package: catalogue ids, free gifts,
 * price and name questions, purchase attempts and currency icons. StoreFacadeTests works on a
 * settled StoreRig and listens to the manager's two static gift events from constructor to
 * Dispose, collecting what they say in m_Gifts. The second class runs the manager in a bare world
 * with no inventory package, where writes must be refused with a logged error and questions get
 * empty answers.
 */
using Zorvane.Platform;
using Zorvane.Store;

namespace Game.Tests.Meta.Store;

[Collection(EngineCollection.Name)]
public sealed class StoreFacadeTests : IDisposable
{
    private readonly StoreRig m_Rig = new();
    private readonly List<string> m_Gifts = new();
    /// <summary>
    /// Held in fields so that Dispose removes the very delegates the constructor added; the events
    /// are static and would otherwise keep calling this instance.
    /// </summary>
    private readonly Action<string, int, string> m_OnCurrency;
    private readonly Action<string, string, bool> m_OnItem;

    public StoreFacadeTests()
    {
        // The leading word tells which of the two events was raised, so a gift announced by the
        // wrong one shows up in the comparison.
        m_OnCurrency = (id, amount, why) => m_Gifts.Add($"currency {id} {amount} {why}");
        m_OnItem = (id, why, silent) => m_Gifts.Add($"item {id} {why} {silent}");
        cZorStoreManager.OnGiveCurrencyForFree += m_OnCurrency;
        cZorStoreManager.OnGiveItemForFree += m_OnItem;
        // No starting coins or character are set here, so balances begin at zero: a gift of 5
        // coins leaves exactly 5, and the template character is still unowned when a test buys it.
        m_Rig.Settle();
    }

    public void Dispose()
    {
        cZorStoreManager.OnGiveCurrencyForFree -= m_OnCurrency;
        cZorStoreManager.OnGiveItemForFree -= m_OnItem;
        m_Rig.Dispose();
    }

    [Fact]
    public void The_catalogue_hands_over_its_items_under_their_stored_ids()
    {
        var catalogue = new ZorStore();
        Assert.Equal(12, catalogue.GetVersion());
        // These ids are the keys under which balances are saved, so they must stay letter for
        // letter as they are; a changed id would no longer match an existing inventory file.
        Assert.Equal(["currency_coins", "currency_lcoker_keys", "currency_coins_starting"], catalogue.GetCurrencies().Select(c => c.ItemId));
        Assert.Equal(["vel_noads", "coin_doubler_01", "template_character"], catalogue.GetGoods().Select(g => g.ItemId));
        Assert.Empty(catalogue.GetCurrencyPacks());
        Assert.Equal(["Deals", "Doors", "Adverts", "Characters"], catalogue.GetCategories().Select(c => c.Name));
        // The category lists this door, but the package has no item of that id, so looking it up
        // throws.
        Assert.Equal(["door_open_01"], ZorStore.DOORS_CATEGORY.GoodIds);
        Assert.Throws<InventoryItemNotFoundException>(() => m_Rig.Package.GetItem("door_open_01"));
        Assert.Equal(12, m_Rig.Store.GetEconomySaveStructureVersion());
        // A cost can be asked of goods only: a currency's id fails on the cast instead of giving
        // an empty cost.
        Assert.Throws<InvalidCastException>(() => m_Rig.Store.GetItemCost("currency_coins"));
    }

    /// <summary>
    /// Columns are item id, amount, silent flag, expected events and resulting balance. The silent
    /// flag reaches the item event only; an unknown id raises nothing and keeps a balance of 0.
    /// </summary>
    public static TheoryData<string, int, bool, string[], int> Gifts => new()
    {
        { "currency_coins", 5, false, ["currency currency_coins 5 why"], 5 },
        { "vel_noads", 1, true, ["item vel_noads why True"], 1 },
        { "no_such_item", 1, false, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void A_free_gift_raises_the_event_of_its_kind_only(string itemId, int amount, bool silent, string[] events, int balance)
    {
        m_Rig.Store.GiveItemForFree(itemId, amount, "why", silent);
        Assert.Equal(events, m_Gifts);
        Assert.Equal(balance, m_Rig.Store.GetItemBalance(itemId));
        // The error is expected exactly when no event is, which is the row with the unknown id.
        Assert.Equal(events.Length == 0, m_Rig.World.Log.Contains(LogType.Error, "GiveItemForFree : virtual item 'no_such_item' not found in store"));
    }

    /// <summary>
    /// The template character is priced at 0 of itself, hence its own id as its currency. The
    /// no-ads good has no price in a virtual item, so its cost and currency are empty. An empty or
    /// unknown id gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("cost", "template_character", "0")]
    [InlineData("cost", "vel_noads", "")]
    [InlineData("costAsDouble", "template_character", "0")]
    [InlineData("currency", "template_character", "template_character")]
    [InlineData("currency", "vel_noads", "")]
    [InlineData("name", "template_character", "#Template")]
    [InlineData("name", "currency_lcoker_keys", "Locker Keys")]
    [InlineData("name", "", "")]
    [InlineData("name", "no_such_item", "")]
    [InlineData("description", "vel_noads", "Remove Adverts")]
    [InlineData("affordable", "template_character", "True")]
    public void Price_and_name_questions(string question, string itemId, string answer)
    {
        var store = m_Rig.Store;
        // Typed as object because the answers differ in type; the invariant conversion below turns
        // them into the text of the row. A question not named here falls to the affordability arm.
        object result = question switch
        {
            "cost" => store.GetItemCost(itemId),
            "costAsDouble" => store.GetItemCostAsDouble(itemId),
            "currency" => store.GetItemCurrencyID(itemId),
            "name" => store.GetItemName(itemId, true),
            "description" => store.GetItemDescription(itemId, false),
            _ => store.CanAffordItem((InventoryGood)m_Rig.Package.GetItem(itemId)),
        };
        Assert.Equal(answer, Convert.ToString(result, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_purchase_attempt_leaves_an_owned_good_alone_and_buys_one_priced_in_a_virtual_item()
    {
        var bought = new List<string>();
        m_Rig.Package.ItemPurchased += (item, _) => bought.Add(item.ItemId);
        m_Rig.Store.GiveItemForFree("vel_noads", 1, "", false);
        // The good is owned already, so the attempt must end without the complaint about a missing
        // price and without a purchase event.
        m_Rig.Store.StartPurchaseAttempt("vel_noads");
        Assert.False(m_Rig.World.Log.Contains("'vel_noads' has no price"));

        // A price of 0 of itself can be met with none owned, so the purchase goes through and the
        // balance becomes 1.
        m_Rig.Store.StartPurchaseAttempt("template_character");
        m_Rig.Settle();
        Assert.Equal(1, m_Rig.Store.GetItemBalance("template_character"));
        Assert.Equal(["template_character"], bought);
        // With no coins held, a cost of 0 is affordable and a cost of 1 is not.
        Assert.True(m_Rig.Store.CanAffordItem("currency_coins", 0));
        Assert.False(m_Rig.Store.CanAffordItem("currency_coins", 1));
        Assert.Throws<InventoryItemNotFoundException>(() => m_Rig.Store.StartPurchaseAttempt("door_open_01"));
    }

    [Fact]
    public void Currency_icons_are_found_by_the_first_entry_of_a_name_and_a_known_size()
    {
        var holder = new SceneObject("Icons");
        // Inactive until the icon list is filled, so that the component finds its entries in place
        // when it is activated.
        holder.SetActive(false);
        var store = holder.AddComponent<cZorStoreManager>();
        Texture2D small = new("coin small"), large = new("coin large"), other = new("other");
        store.m_CurrencyIcons.Add(new cCurrencyIcons { m_CurrencyName = "Coins", m_IconSmall = small, m_IconLarge = large });
        // A second entry of the same name with another small icon: lookups must keep to the first.
        store.m_CurrencyIcons.Add(new cCurrencyIcons { m_CurrencyName = "Coins", m_IconSmall = other });
        holder.SetActive(true);

        Assert.Same(small, store.GetCurrencyIconSmall("Coins"));
        Assert.Same(large, store.GetCurrencyIconLarge("Coins"));
        // The first entry has no medium icon, and the 3 on the next line is cast to a size the
        // lookup does not know; both give null, as does an unknown name.
        Assert.Null(store.GetCurrencyIconMedium("Coins"));
        Assert.Null(store.GetCurrencyIcon("Coins", (cZorStoreManager.eCurrencyIconSizes)3));
        Assert.Null(store.GetCurrencyIconSmall("Gems"));
    }
}

/// <summary>
/// Uses a plain TestWorld instead of StoreRig, because the rig brings an inventory package with it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StoreFacadeWithoutInventoryTests
{
    [Fact]
    public void Without_an_inventory_package_writes_are_refused_with_a_log_and_questions_answer_neutrally()
    {
        using var world = new Engine.Testing.TestWorld();
        var store = new SceneObject("Store").AddComponent<cZorStoreManager>();
        var gifts = 0;
        Action<string, int, string> onGift = (_, _, _) => gifts++;
        cZorStoreManager.OnGiveCurrencyForFree += onGift;
        try
        {
            store.GiveItemForFree("currency_coins", 5, "why", false);
            store.TakeItem("currency_coins", 1, "why");
            store.StartPurchaseAttempt("template_character");
            // Runs a frame after the refused calls, so that a gift event or exception arriving
            // late would still be caught by the checks below.
            world.Step();
        }
        finally
        {
            cZorStoreManager.OnGiveCurrencyForFree -= onGift;
        }

        Assert.Equal(0, gifts);
        // The neutral answers are 0 for a balance, an empty string for a name and false for
        // affordability.
        Assert.Equal((0, "", false), (store.GetItemBalance("currency_coins"), store.GetItemName("currency_coins", false), store.CanAffordItem("currency_coins", 1)));
        foreach (var operation in new[] { "GiveItemForFree 'currency_coins'", "TakeItem 'currency_coins'", "StartPurchaseAttempt 'template_character'" })
            Assert.True(world.Log.Contains(LogType.Error, "[cZorStoreManager] " + operation + " refused: no inventory package is installed"), operation);
        // A refusal is an error entry naming the operation and the item; it must not surface as an
        // exception.
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }
}
