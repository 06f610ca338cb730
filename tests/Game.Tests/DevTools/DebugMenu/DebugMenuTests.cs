/*
 * Covers the debug menu from its markers to its page. A table of members is compared by reflection
 * with the attributes they carry, so renaming a marked member or changing its category, caption or
 * control must be matched here. Two smaller tests check the flag marker on the safe region and the
 * length rule of the example list. The last boots a development build, opens the menu through its
 * button and walks from the list into a category and back.
 */
using System.Globalization;
using System.Reflection;
using Engine.UI;
using Examples;
using Zorvane;
using Zorvane.RemoteData;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.DevTools.DebugMenu;

[Collection(EngineCollection.Name)]
public sealed class DebugMenuTests
{
    /// <summary>
    /// Kept as integers because attribute metadata hands back an enum argument as its underlying
    /// number, not as the enum.
    /// </summary>
    private const int Label = (int)eDebugMenuType.LABEL;
    private const int Action = (int)eDebugMenuType.ACTION;

    /// <summary>Every marked member: its class, its name, the marker and the marker's arguments as declared.</summary>
    public static TheoryData<Type, string, Type, object[]> Marked() => new()
    {
        { typeof(cChallengeManager), "m_eDebugChallengeType", typeof(DebugMenuField), ["Challenges", "Force challenge", typeof(eChallengeType)] },
        { typeof(cChallengeManager), "m_iNumberOfCompletedSets", typeof(DebugMenuField), ["Challenges", "Number Of sets completed"] },
        { typeof(cChallengeManager), "GetCurrentChallengeType", typeof(DebugMenuMethod), ["Challenges", "Current Type", Label] },
        { typeof(cChallengeManager), "GetCurrentRequiredValue", typeof(DebugMenuMethod), ["Challenges", "Current required Value", Label] },
        { typeof(cChallengeManager), "DebugCompleteChallenge", typeof(DebugMenuMethod), ["Challenges", "DebugCompleteChallenge", Action] },
        { typeof(cChallengeManager), "RegenerateChallenge", typeof(DebugMenuMethod), ["Challenges", "Generate challenge again", Action] },
        { typeof(cChallengeManager), "IncreaseSetsCompleted", typeof(DebugMenuMethod), ["Challenges", "Increase Sets complete", Action] },
        { typeof(cPlayer), "m_GodMode", typeof(DebugMenuField), ["Prototype", "God Mode", true] },
        { typeof(cPrototypeGameManager), "EnableDebugRenderMode", typeof(DebugMenuMethod), ["Prototype", "Enable Debug Render Mode", Action] },
        { typeof(cPrototypeGameManager), "AddCurrencyDebug", typeof(DebugMenuMethod), ["Prototype", "Add 1000 Currency", Action] },
        { typeof(cQualityManager), "m_fPerformanceScore", typeof(DebugMenuField), ["Performance", "PerformanceScore"] },
        { typeof(cTimeManager), "m_TimeMultiplier", typeof(DebugMenuField), ["Time", "Time Multiplier", 1.0f] },
        { typeof(cTweakablesManager), "m_fAndroidLowDeviceScore", typeof(DebugMenuField), ["Performance", "AndroidLowDeviceScore"] },
        { typeof(cTweakablesManager), "m_fAndroidHighDeviceScore", typeof(DebugMenuField), ["Performance", "AndroidHighDeviceScore"] },
        { typeof(cThemeManager), "m_bLogUnlockedThemes", typeof(DebugMenuField), ["Themes", "Log themes to console", true] },
        { typeof(cThemeManager), "UnlockAll", typeof(DebugMenuMethod), ["Themes", "Unlock All themes", Action] },
        { typeof(cThemeManager), "NextShipTheme", typeof(DebugMenuMethod), ["Themes", "Next Ship Theme", Action] },
        { typeof(cThemeManager), "NextTrailTheme", typeof(DebugMenuMethod), ["Themes", "Next Trail Theme", Action] },
    };

    [Theory]
    [MemberData(nameof(Marked))]
    public void A_marked_member_carries_its_one_marker_with_the_declared_category_caption_and_control(Type type, string member, Type marker, object[] arguments)
    {
        // Exactly one instance member may bear the name, so an added overload fails here just as a
        // rename does.
        var found = Assert.Single(type.GetMember(member, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance));
        // Reads the attribute data as stored in the assembly, without constructing the marker.
        // Filtering on the shared base class ignores unrelated attributes but still catches a
        // second marker on the same member.
        var data = Assert.Single(found.GetCustomAttributesData(), a => typeof(DebugMenuBase).IsAssignableFrom(a.AttributeType));
        Assert.Equal(marker, data.AttributeType);
        // Values must match in number and order. Enum arguments are turned into int so that they
        // compare equal to Label and Action, while strings, types, booleans and floats are
        // compared as they are.
        Assert.Equal(arguments, data.ConstructorArguments.Select(a => a.ArgumentType.IsEnum ? Convert.ToInt32(a.Value, CultureInfo.InvariantCulture) : a.Value));
    }

    [Fact]
    public void The_safe_region_edges_carry_the_flag_display_marker_with_four_columns()
    {
        // GetField without binding flags sees public fields only, so the field has to stay public
        // for this lookup.
        var field = typeof(VelvetComet.cSafeRegionHelper).GetField("m_RespectEdges")!;
        Assert.Equal(4, field.GetCustomAttribute<EnumFlagAttribute>()!.columnCount);
    }

    /// <summary>
    /// The list is brought to three entries: five are cut to the first three, one is filled up with
    /// two new ones, and three are left alone. An expected -1 stands for an entry that ResizeList
    /// added.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 0, -1, -1 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void The_example_list_keeps_one_entry_per_test_value(int entries, int[] integers)
    {
        using var world = new TestWorld();
        var list = new SceneObject("Examples").AddComponent<cEnumObjectList>();
        Assert.Equal(3, list.m_EnumObjectList.Count);
        // The 1 in m_FloatintPoint marks the entries made here. An added entry has 0 there, and
        // m_Integer alone could not tell it from the first entry, whose integer is also 0.
        list.m_EnumObjectList = Enumerable.Range(0, entries).Select(i => new cEnumObject { m_Integer = i, m_FloatintPoint = 1f }).ToList();
        list.ResizeList();
        Assert.Equal(integers, list.m_EnumObjectList.Select(e => e.m_FloatintPoint == 0f ? -1 : e.m_Integer));
    }

    [Fact]
    public void The_menu_page_holds_the_widgets_and_the_back_button_returns_from_a_category_to_the_list()
    {
        // The menu page exists only in a development build, so the lookups below would find
        // nothing in a release one.
        using var game = BootedGame.Booted(developmentBuild: true);
        var open = game.Find(cButton.eButton.SHOW_DEBUG_MENU)!.Value;
        game.Reveal(open.Page, open.Button);
        game.Press(open.Button);
        var menu = game.Pages.TryGetPage(Page.DEBUG_MENU_SCREEN)!;
        Type[] widgets = [typeof(cDebugMenu), typeof(cDebugMessageLog), typeof(cDebugAction), typeof(cDebugCategoryButton), typeof(cDebugCategoryPanel),
            typeof(cDebugCategoryBack), typeof(cDebugEditable), typeof(cDebugLabel), typeof(cDebugSpacer), typeof(cDebugMenuExample)];
        // Inactive objects are included, since parts of the menu are hidden until they are opened.
        var held = menu.GetComponentsInChildren<Component>(true).Select(c => c.GetType()).ToHashSet();
        // Assert.Subset takes the larger set first: each listed widget must occur on the page at
        // least once, and other components may be there too.
        Assert.Subset(held, widgets.ToHashSet());
        // Every developer page's button on the list is an action row.
        Assert.All(menu.GetComponentsInChildren<cDebugAction>(true).Where(a => a.GetComponent<cButton>() is not null), a => Assert.Same(a.GetComponent<Button>(), a.m_Button));

        // Both lookups include inactive objects, so they do not depend on which of the two panels
        // is showing.
        var category = menu.GetComponentInChildren<cDebugCategoryButton>(true)!;
        var back = menu.GetComponentInChildren<cDebugCategoryBack>(true)!;
        // The two panels swap: a category replaces the list, and the back button restores it.
        // Checking both panels each time catches a change that shows one without hiding the other.
        game.Tap(category.m_CategoryButton!);
        Assert.False(back.m_CategoriesPanel!.activeSelf);
        Assert.True(back.m_CategoryPanel!.activeSelf);
        game.Tap(back);
        Assert.True(back.m_CategoriesPanel.activeSelf);
        Assert.False(back.m_CategoryPanel.activeSelf);
    }
}
