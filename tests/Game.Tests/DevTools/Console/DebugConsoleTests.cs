/*
 * Tests the debug console from the log line to the page: filing under a tag or level, the ring of
 * newest lines, hiding by category, and the rows that show them. The first tests build a bare
 * manager through Console; the later ones boot a whole session and use Main.DebugConsole. Display
 * indexes run over the visible lines from oldest to newest, so they differ from slots in the ring.
 */
using Host;
using Zorvane;

namespace Game.Tests.DevTools.Console;

[Collection(EngineCollection.Name)]
public sealed class DebugConsoleTests : WorldTest
{
    /// <summary>
    /// The build flag comes first, because a release build disables the console. The object stays
    /// inactive until the colours are set, so the manager already has them when activation starts
    /// it.
    /// </summary>
    private cDebugConsoleManager Console(params cDebugConsoleManager.ColorLookups[] colours)
    {
        m_World.World.Application.isDebugBuild = true;
        var obj = new SceneObject("DebugConsole");
        obj.SetActive(false);
        var console = obj.AddComponent<cDebugConsoleManager>();
        console.m_ColourLookups = colours;
        obj.SetActive(true);
        return console;
    }

    private static string[] Shown(cDebugConsoleManager console)
    {
        var lines = new string[console.GetDisplayCount()];
        for (int i = 0; i < lines.Length; i++) lines[i] = console.GetLog(i);
        return lines;
    }

    /// <summary>
    /// A message carries a category id, not a row number, and the two part ways after a clear, so
    /// the rows are searched for the id.
    /// </summary>
    private static string CategoryOf(cDebugConsoleManager console, int displayIndex)
    {
        int id = console.GetMessageCategory(displayIndex);
        for (int k = 0; k < console.GetCategoryCount(); k++)
            if (console.GetCategoryIDFromDisplayIndex(k) == id) return console.GetCategoryNameFromDisplayIndex(k);
        return "?";
    }

    /// <summary>
    /// A tag runs from the first marker to the last: "$!$A$!$B$!$rest" gives "A$!$B" and "rest",
    /// and text before the first marker is dropped. A single marker makes no tag, so that line
    /// keeps its text and goes under its level.
    /// </summary>
    [Theory]
    [InlineData("$!$Themes$!$Ships Unlocked: 3", LogType.Info, "Themes", "Ships Unlocked: 3")]
    [InlineData("before $!$AI$!$after", LogType.Info, "AI", "after")]
    [InlineData("$!$A$!$B$!$rest", LogType.Info, "A$!$B", "rest")]
    [InlineData("one $!$ marker", LogType.Error, "Error", "one $!$ marker")]
    [InlineData("$!$Spam$!$Tapping on corridor", LogType.Warning, "Spam", "Tapping on corridor")]
    [InlineData("plain", LogType.Warning, "Warning", "plain")]
    [InlineData("plain", LogType.Info, "Log", "plain")]
    [InlineData("plain", LogType.Assert, "Assert", "plain")]
    [InlineData("plain", LogType.Exception, "Exception", "plain")]
    public void A_line_is_filed_under_its_tag_or_else_its_level(string message, LogType type, string category, string text)
    {
        var console = Console();
        console.HandleLog(message, "trace", type);
        Assert.Equal([text], Shown(console));
        Assert.Equal(category, CategoryOf(console, 0));
    }

    [Fact]
    public void Engine_log_lines_fill_a_ring_that_keeps_the_newest_and_filters_by_channel()
    {
        var console = Console(
            new cDebugConsoleManager.ColorLookups { m_sName = "Themes", m_Color = Color.blue },
            new cDebugConsoleManager.ColorLookups { m_sName = "Themes", m_Color = Color.yellow });
        int length = cDebugConsoleManager.i_MaxEntries;
        DebugExtensions.LogThemes("first");
        // One themed line and length - 1 plain ones fill the ring exactly, with nothing
        // overwritten yet.
        for (int i = 1; i < length; i++) Engine.Log.Info("line " + i);
        Assert.True(console.m_bBufferFull);
        Assert.Equal("first", console.GetLog(0));

        DebugExtensions.LogSpam("newest");
        Assert.Equal(length, console.GetMessageCount());
        Assert.Equal("newest", console.m_messageData[0].m_sMessage);
        Assert.Equal("line 1", console.GetLog(0));
        Assert.Equal("newest", console.GetLog(length - 1));
        Assert.Equal("Spam", CategoryOf(console, length - 1));

        // Categories in the order first seen; the later of two colour entries wins, an unlisted name is grey.
        Assert.Equal(["Themes", "Log", "Spam"], Enumerable.Range(0, 3).Select(console.GetCategoryNameFromDisplayIndex));
        Assert.Equal(Color.yellow, console.GetCategoryColorFromDisplayIndex(0));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), console.GetCategoryColorFromDisplayIndex(1));

        // ToggleCategory returns the new visibility. Row 1 is "Log", and the only themed line has
        // been overwritten, so hiding it leaves the Spam line alone.
        Assert.False(console.ToggleCategory(1));
        Assert.Equal(["newest"], Shown(console));
        Assert.True(console.ToggleCategory(1));
        Assert.Equal(length, console.GetDisplayCount());
        Assert.Equal("line 1", console.GetLog(0));

        // Indexes outside the visible lines give the text "Error" and category 0 instead of
        // throwing.
        Assert.Equal("Error", console.GetLog(-1));
        Assert.Equal("Error", console.GetLog(length));
        Assert.Equal(0, console.GetMessageCategory(length));

        console.ClearAll();
        Assert.Equal(0, console.GetDisplayCount());
        Assert.Equal(0, console.GetCategoryCount());
        DebugExtensions.LogAI("after clear");
        // Clearing empties the categories but does not restart their ids: the three earlier ones
        // used 0 to 2, so the next gets 3.
        Assert.Equal(3, console.GetCategoryIDFromDisplayIndex(0));
    }

    [Fact]
    public void The_page_lists_the_last_lines_and_a_category_row_hides_its_lines()
    {
        m_World.World.Application.isDebugBuild = true;
        using var session = new GameSession(m_World.World, seed: 3);
        m_World.Step(30);
        var console = Main.DebugConsole!;
        console.ClearAll();
        DebugExtensions.LogThemes("theme line");
        DebugExtensions.LogQuality("quality line");
        DebugExtensions.LogThemes("second theme line");

        Main.UIManager!.ShowPage(cPage.ePage.DEBUG_CONSOLE_SCREEN, false);
        m_World.Step(3);
        var screen = Main.UIManager.TryGetPage(cPage.ePage.DEBUG_CONSOLE_SCREEN)!.GetComponentInChildren<cDebugConsoleScreen>()!;
        Assert.False(screen.m_DisabledMessage!.activeSelf);
        // Sorted by node index, since a dictionary promises no order, and read afresh at each call
        // because the page places its rows again after a toggle.
        string[] Rows() => screen.m_ConsolePooler!.m_PlacedNodesLookup.OrderBy(p => p.Key).Select(p => ((cConsoleLine)p.Value).m_Text!.text).ToArray();
        var themes = screen.m_CategoryPooler!.m_PlacedNodesLookup.Values.Cast<cConsoleCategory>().Single(r => r.m_Text!.text == "Themes");
        // Taken before the toggle, so the drop of exactly two below is the two themed lines.
        int shown = console.GetDisplayCount();
        Assert.Equal(["theme line", "quality line", "second theme line"], Rows()[^3..]);
        Assert.Equal(Color.green, themes.m_Image!.color);
        var firstRow = (cConsoleLine)screen.m_ConsolePooler!.m_PlacedNodesLookup[0];
        Assert.Equal(cConsoleLine.s_ColorOdd, firstRow.m_Background!.color);

        themes.m_Button!.onClick.Invoke();
        // The click changes the filter; the steps give the page time to rebuild its rows and
        // colour.
        m_World.Step(2);
        Assert.Equal(Color.red, themes.m_Image.color);
        Assert.Equal(shown - 2, screen.m_ConsolePooler.m_iNodeMaxTotal);
        Assert.DoesNotContain("theme line", Rows());
        Assert.Equal("quality line", Rows()[^1]);
    }

    [Fact]
    public void A_release_build_keeps_the_console_off_and_holds_no_console_page()
    {
        // The build flag is left alone here. The manager still exists but is disabled and records
        // nothing, and the page lookup returns null.
        using var session = new GameSession(m_World.World, seed: 3);
        m_World.Step(30);
        DebugExtensions.LogThemes("theme line");
        Assert.True(Main.DebugConsole!.m_bDisabled);
        Assert.Equal(0, Main.DebugConsole.GetMessageCount());
        Assert.Null(Main.UIManager!.TryGetPage(cPage.ePage.DEBUG_CONSOLE_SCREEN));
    }
}
