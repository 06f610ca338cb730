/*
 * Checks the static references that Main holds to the game's managers, store mirrors and save
 * records. The tests add components to bare scene objects in the world that WorldTest supplies,
 * then read Main to see which object it holds. Together they pin when a reference is set, which of
 * two duplicates wins, and what is left after an object is destroyed.
 */
using System.Reflection;
using Zorvane;
using Zorvane.Platform;
using Zorvane.SaveData;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class MainTests : WorldTest
{
    /// <summary>
    /// These references are filled by the store facade rather than by a component registering
    /// itself, so the reflection-driven test leaves them out and the facade test below covers them.
    /// </summary>
    private static readonly string[] s_StoreMade = ["Coins", "NoAds", "CoinDoubler", "LockerKeys", "Characters"];

    public static TheoryData<string> ManagerReferences()
    {
        // Rows come from reflection, so a new property of Main with a public setter is tested
        // without being listed. One without a public setter is skipped.
        var data = new TheoryData<string>();
        foreach (var p in typeof(Main).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (p.SetMethod is { IsPublic: true } && !s_StoreMade.Contains(p.Name) && p.Name != "HUDFPS") data.Add(p.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ManagerReferences))]
    public void Every_manager_registers_itself_when_created_or_when_its_page_is_initialised(string reference)
    {
        var property = typeof(Main).GetProperty(reference)!;
        var component = new SceneObject(reference).AddComponent(property.PropertyType);
        // A page registers in OnPageInit and not on creation, so the reference must still be null
        // until that call.
        if (component is IPageInit page)
        {
            Assert.Null(property.GetValue(null));
            page.OnPageInit();
        }
        Assert.Same(component, property.GetValue(null));
    }

    [Fact]
    public void The_store_facade_makes_the_five_inventory_mirrors()
    {
        new SceneObject("Store").AddComponent<Zorvane.Store.cZorStoreManager>();
        Assert.Equal("currency_coins", Main.Coins!.currencyID);
        Assert.Equal("vel_noads", Main.NoAds!.itemID);
        Assert.Equal("coin_doubler_01", Main.CoinDoubler!.itemID);
        // Identifiers are compared letter for letter, and the locker keys also carry a limit of 3.
        Assert.Equal(("currency_lcoker_keys", 3), (Main.LockerKeys!.currencyID, Main.LockerKeys.Limit));
        Assert.NotNull(Main.Characters);
    }

    [Fact]
    public void The_last_of_two_components_of_a_type_is_held_except_for_global_text_parameters()
    {
        var first = new SceneObject("a").AddComponent<cGameManager>();
        var second = new SceneObject("b").AddComponent<cGameManager>();
        var firstText = new SceneObject("c").AddComponent<cGlobalTextParametersManager>();
        new SceneObject("d").AddComponent<cGlobalTextParametersManager>();

        Assert.Same(second, Main.GameManager);
        Assert.NotSame(first, Main.GameManager);
        // Here the first component stays, while for cGameManager the second replaces the first.
        Assert.Same(firstText, Main.GlobalTextParameters);
    }

    [Fact]
    public void The_record_shortcut_returns_the_record_loaded_last()
    {
        var component = new SceneObject("Save").AddComponent<cSaveDataComponent_Player>();
        var before = Main.SaveDataPlayer;
        // Main reads through the component instead of keeping its own copy, so replacing the
        // record, or setting it to null, shows at once.
        component.m_SaveData = new cSaveDataComponent_Player.cSaveDataPlayer();
        Assert.NotNull(before);
        Assert.NotSame(before, Main.SaveDataPlayer);
        Assert.Same(component.m_SaveData, Main.SaveDataPlayer);
        component.m_SaveData = null;
        Assert.Null(Main.SaveDataPlayer);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void No_ads_is_owned_from_a_balance_of_one(int balance, bool owned)
    {
        Platform.Inventory = new FakeInventory().With("vel_noads", balance);
        new SceneObject("Store").AddComponent<Zorvane.Store.cZorStoreManager>();
        Assert.Equal(owned, Main.NoAdsItemOwned);
    }

    [Fact]
    public void Destroying_the_advert_bridge_clears_its_reference_and_no_other()
    {
        var bridge = new SceneObject("AdFramework").AddComponent<AdFrameworkInterface>();
        var flow = new SceneObject("Flow").AddComponent<cGameManager>();
        // The references are read only after a step has followed both Destroy calls.
        EngineObject.Destroy(bridge.sceneObject);
        EngineObject.Destroy(flow.sceneObject);
        m_World.Step();
        Assert.Null(Main.AdFrameworkInterface);
        // Main still points at the destroyed game manager. Code that may run after destruction has
        // to ask IsAlive rather than rely on a null reference.
        Assert.Same(flow, Main.GameManager);
        Assert.False(EngineObject.IsAlive(Main.GameManager));
    }

    [Fact]
    public void The_set_up_seeds_the_engine_generator_with_the_local_millisecond()
    {
        // Only the 437 milliseconds matter for the seed. A time zone offset of whole minutes
        // leaves them unchanged, so the result does not depend on the machine's zone.
        m_World.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 1, 8, 30, 15, 437, TimeSpan.Zero));
        new SceneObject("Flow").AddComponent<cGameManager>();
        var expected = new EngineRandomState(437);
        // The two generators are compared by their first draw, so this fails if the set-up seeds
        // the generator and then draws from it.
        Assert.Equal(expected.NextUInt(), m_World.World.Random.NextUInt());
    }

    [Fact]
    public void Class_initialised_journals_registrations_and_reports_duplicates()
    {
        var a = new SceneObject("A").AddComponent<cGameManager>();
        var b = new SceneObject("B").AddComponent<cGameManager>();
        // For the same type the first registration is kept and the second is logged as an error,
        // yet both appear in the journal. Main.GameManager goes the other way and holds the last
        // one created. The exact journal text also shows that adding the components wrote no lines
        // of its own.
        Main.ClassInitialised(a);
        Main.ClassInitialised(b);
        Assert.Same(a, Main.m_InitialisedClasses[typeof(cGameManager)]);
        Assert.True(m_World.Log.Contains(LogType.Error, "Class B already initialised -> A"));
        Assert.Equal("[0] A\n[0] B\n", Main.m_ScriptExecutionDebugMessage);
    }
}
