/*
 * Tests the log of user actions, first on a manager built by hand and then through its page in a
 * booted game. The manager keeps the full data apart from a display list filtered by category, and
 * lines and colours are looked up by their index in the display list.
 */
using Host;
using Zorvane;
using Entry = Zorvane.cUserHistoryManager.cHistoryEntry;

namespace Game.Tests.DevTools.History;

[Collection(EngineCollection.Name)]
public sealed class UserHistoryTests : WorldTest
{
    [Fact]
    public void Entries_read_in_either_line_form_and_follow_their_category_switch()
    {
        var history = new SceneObject("UserHistory").AddComponent<cUserHistoryManager>();
        // Two colours are given for the same category; the first one, blue, is the one used.
        history.m_ColourLookups =
        [
            new() { m_sCategoryName = "Menu", m_Color = Color.blue },
            new() { m_sCategoryName = "Menu", m_Color = Color.yellow },
        ];
        // Asking for a name registers it, and asking again returns the same number.
        int menu = history.GetCategory("Menu");
        int currency = history.GetCategory("Currency");
        Assert.Equal(menu, history.GetCategory("Menu"));
        history.m_Data!.list.AddRange(
        [
            new Entry { m_sTimeStamp = "12:00", m_sCategory = "Menu", m_sContents = "Play", m_iCategoryID = menu },
            new Entry { m_sTimeStamp = "12:01", m_sCategory = "Currency", m_sContents = "+5", m_iCategoryID = currency },
            new Entry { m_sTimeStamp = "12:02", m_sCategory = "Other", m_sContents = "?", m_iCategoryID = 9 },
        ]);
        // The entries were put straight into the data, so the display list has to be rebuilt
        // before any line can be read.
        history.RebuildDisplayList();
        Assert.Equal("12:00:  > Play", history.GetHistoryLine(0));
        Assert.Equal(Color.blue, history.GetHistoryLineColor(0));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), history.GetHistoryLineColor(2));
        history.m_bShowTimeStamps = false;
        Assert.Equal("Menu: Play", history.GetHistoryLine(0));

        // Switching a category off shortens the display list but leaves the data at three entries,
        // so index 0 now means the Currency line.
        history.SetCategoryEnabled(menu, false);
        Assert.Equal(2, history.GetHistoryCount());
        Assert.Equal(3, history.m_Data.list.Count);
        Assert.Equal("Currency: +5", history.GetHistoryLine(0));
        // Category 9 was never registered and has no switch, so its entry remains when all
        // categories are off.
        history.SetAllCategoriedEnabled(false);
        Assert.Equal(["Other: ?"], [history.GetHistoryLine(0)]);
        Assert.Equal(string.Empty, history.GetHistoryLine(1));
        Assert.Equal("UNKNOWN", history.GetCategoryName(9));
        Assert.EndsWith("/debugactions.json", history.GetDataPath(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_page_of_the_booted_game_shows_two_empty_lists_whatever_its_buttons_do()
    {
        m_World.World.Application.isDebugBuild = true;
        using var session = new GameSession(m_World.World, seed: 3);
        m_World.Step(30);
        Main.UIManager!.ShowPage(cPage.ePage.DEBUG_USER_HISTORY_SCREEN, false);
        m_World.Step(3);
        var screen = Main.UIManager.TryGetPage(cPage.ePage.DEBUG_USER_HISTORY_SCREEN)!.GetComponentInChildren<cUserHistoryScreen>()!;
        // Only buttons with a listener stored on them are invoked, once each, inactive ones
        // included. The time stamps ending up off shows that the presses reached the manager.
        foreach (var button in screen.sceneObject.GetComponentsInChildren<Engine.UI.Button>(true))
            if (button.onClick.persistentListenerCount > 0) button.onClick.Invoke();
        m_World.Step(2);
        Assert.Equal(0, screen.m_HistoryPooler!.m_iNodeMaxTotal);
        Assert.Equal(0, screen.m_CategoryPooler!.m_iNodeMaxTotal);
        Assert.False(Main.UserHistoryManager!.m_bShowTimeStamps);
    }
}
