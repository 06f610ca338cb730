using System.Numerics;
using Engine.UI;
using Host;
using Zorvane;
using Zorvane.SaveData;

namespace Game.Tests.Support;

/// <summary>
/// The booted game seen through its buttons: finds the button of an action on its page, puts it on screen, taps the
/// middle of its screen rectangle as a finger would, and writes what changed (app state, pages, opened links, advert
/// calls, analytics events, player settings, the battery saver, quitting, errors and warnings) as journal lines.
/// </summary>
internal sealed class BootedButtons : IDisposable
{
    private static readonly cSaveDataComponent_Player.ePlayerSettings[] s_Settings =
        Enum.GetValues<cSaveDataComponent_Player.ePlayerSettings>().Where(s => s != cSaveDataComponent_Player.ePlayerSettings.PLAYER_SETTINGS_COUNT).ToArray();

    /// <param name="developmentBuild">Boots a development build, which holds the developers' pages.</param>
    public BootedButtons(bool developmentBuild = false)
    {
        World.World.Application.isDebugBuild = developmentBuild;
        Session = new GameSession(World.World, seed: 1);
        Session.Device.AdLibrary.RecordCalls = true;
    }

    public TestWorld World { get; } = new();
    public GameSession Session { get; }
    public cUIManager Pages => Main.UIManager!;

    public void Dispose()
    {
        Session.Dispose();
        World.Dispose();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step();
    }

    public void Settle()
    {
        for (int i = 0; i < 180 && Pages.IsTransitioning(); i++) Session.Step();
    }

    /// <summary>The page that holds the button of <paramref name="action"/>, and that button (the first in draw order).</summary>
    public (cPage Page, cButton Button)? Find(cButton.eButton action)
    {
        foreach (var page in Pages.m_PageList)
        {
            foreach (var button in page.GetComponentsInChildren<cButton>(true))
                if (button.m_Button == action) return (page, button);
        }
        return null;
    }

    /// <summary>
    /// Puts the button's page on screen above every other page, its object active, and lets the page settle; a page
    /// that is the popup manager's is shown as the popup manager shows it.
    /// </summary>
    public void Reveal(cPage page, cButton button)
    {
        int index = Pages.m_PageList.IndexOf(page);
        foreach (var other in Pages.m_PageList)
        {
            if (other != page && other.IsPageActive() && other.transform.GetSiblingIndex() > page.transform.GetSiblingIndex())
                Pages.HidePage(other.m_Page, true);
        }
        Pages.ShowPage(page.m_Page, true);
        for (var node = button.sceneObject; node is not null && node != page.sceneObject; node = node.parent) node.SetActive(true);
        Step();
        Settle();
        // A page may hold its buttons under an input blocker for a moment (the results page while its tallies run).
        for (int i = 0; i < 600 && GestureDriver.TapPoint(button) is null; i++) Step();
        Assert.True(index >= 0 && page.IsPageActive());
    }

    /// <summary>The middle of the button's rectangle on screen, in pixels from the lower left.</summary>
    public static Vector2 Centre(Component button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var screen = RectTransformUtility.ScreenRect(rect, rect.GetComponentInParent<Canvas>()?.EventCamera());
        return new Vector2(screen.x + screen.width / 2f, screen.y + screen.height / 2f);
    }

    public static bool HasArea(cButton button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var screen = RectTransformUtility.ScreenRect(rect, null);
        return screen.width >= 1f && screen.height >= 1f;
    }

    public void Tap(Component button) => Session.Tap(Centre(button));

    /// <summary>
    /// The button of <paramref name="action"/> on its page, put on screen; an action that no page carries (or whose
    /// button has no area to touch) is given to the title's play button, as a designer would assign it.
    /// </summary>
    public cButton ButtonFor(cButton.eButton action)
    {
        if (Find(action) is { } found && HasArea(found.Button))
        {
            Reveal(found.Page, found.Button);
            return found.Button;
        }
        var play = Find(cButton.eButton.TITLE_SCREEN_PLAY)!.Value;
        play.Button.m_Button = action;
        Reveal(play.Page, play.Button);
        return play.Button;
    }

    /// <summary>Taps the button and lets what it started settle; answers what changed.</summary>
    public List<string> Press(cButton button)
    {
        var before = Read();
        Tap(button);
        Step(2);
        Settle();
        return Changes(before);
    }

    /// <summary>What the world looks like now, as the journal compares it.</summary>
    public Snapshot Read()
    {
        var player = Main.SaveDataPlayer!;
        Session.Device.Android.WaitForUiThread();
        return new Snapshot(
            GameSession.Flow.m_State,
            Pages.m_PageList.Where(p => p.IsPageActive()).Select(p => p.m_Page).ToHashSet(),
            World.World.Application.OpenedUrls.Count,
            Session.Device.AdLibrary.Calls.Count,
            Session.Device.Analytics.Events.Count,
            s_Settings.ToDictionary(s => s, player.GetPlayerSetting),
            Prefs.HasKey(cQualityManager.PREFS_BATTERY_SAVER) ? Prefs.GetInt(cQualityManager.PREFS_BATTERY_SAVER) : -1,
            World.Log.Entries.Count,
            Session.Device.Android.Shares.Count);
    }

    public sealed record Snapshot(cGameManager.eState State, HashSet<cPage.ePage> Pages, int Urls, int AdCalls, int Events,
        Dictionary<cSaveDataComponent_Player.ePlayerSettings, bool> Settings, int BatterySaver, int Logs, int Shares);

    /// <summary>What changed between <paramref name="before"/> and now, one line per change.</summary>
    public List<string> Changes(Snapshot before)
    {
        var now = Read();
        var lines = new List<string>();
        if (now.State != before.State) lines.Add("state " + now.State);
        foreach (var page in now.Pages.Except(before.Pages)) lines.Add("show " + page);
        foreach (var page in before.Pages.Except(now.Pages)) lines.Add("hide " + page);
        var urls = World.World.Application.OpenedUrls;
        for (int i = before.Urls; i < urls.Count; i++) lines.Add("url " + urls[i]);
        var calls = Session.Device.AdLibrary.Calls;
        for (int i = before.AdCalls; i < calls.Count; i++)
            if (!calls[i].StartsWith("can", StringComparison.Ordinal) && !calls[i].StartsWith("get", StringComparison.Ordinal)) lines.Add("ad " + calls[i]);
        var events = Session.Device.Analytics.Events;
        for (int i = before.Events; i < events.Count; i++) lines.Add("analytics " + events[i].Name + " " + events[i]["name"]);
        foreach (var (setting, value) in now.Settings)
            if (before.Settings[setting] != value) lines.Add("setting " + setting + " " + value);
        if (now.BatterySaver != before.BatterySaver) lines.Add("battery saver " + now.BatterySaver);
        if (World.World.Application.IsQuitting) lines.Add("quit");
        var shares = Session.Device.Android.Shares;
        for (int i = before.Shares; i < shares.Count; i++) lines.Add("share " + shares[i].Subject);
        var logs = World.Log.Entries;
        for (int i = before.Logs; i < logs.Count; i++)
            if (logs[i].Type >= LogType.Warning) lines.Add(logs[i].Type.ToString().ToLowerInvariant() + " " + logs[i].Message);
        return lines;
    }
}
