using Engine.UI;
using Host;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Support;

/// <summary>
/// A walk over the booted game by a person's gestures alone, from the title of a first launch in a zone that asks for
/// consent, by a player with a few runs behind them (the adverts, the rating prompt and the reward wheel can all come):
/// on every screen it comes to (an app state and the pages it shows), it taps each control that a tap reaches once,
/// presses the back key once, swipes the reward wheel once and leaves the screen alone once (a run flies on and ends,
/// an offer counts down); once a screen holds nothing it has not tried, it heads, by the ways it has learned, for the
/// nearest screen that does. Adverts are watched to their end and closed; when the app quits, it is launched again.
/// The language buttons are never tapped: the walk reads the game in the language it was launched in.
/// </summary>
internal sealed class PageWalk
{
    /// <summary>The most gestures of one walk.</summary>
    private const int MaxSteps = 500;
    /// <summary>How long a screen is left alone: a run without a tap ends well within it, and an offer's count-down.</summary>
    private const int LeaveFrames = 60 * 20;
    /// <summary>The bound of the frames a gesture's pages take to settle.</summary>
    private const int SettleFrames = 60 * 6;
    /// <summary>Frames a person takes to read a settled screen.</summary>
    private const int ReadingFrames = 20;
    /// <summary>Frames an advert plays before it is closed.</summary>
    private const int AdvertFrames = 90;
    /// <summary>Times a screen may come up without a control it showed before until the control is given up.</summary>
    private const int MaxMisses = 3;
    /// <summary>Frames over which the controls a tap reaches must stay the same for a screen to count as settled.</summary>
    private const int SteadyFrames = 30;

    private const string Back = "back key";
    private const string Swipe = "swipe";
    private const string Leave = "leave it alone";

    private readonly BootedGame m_Game;
    /// <summary>Each screen's gestures, in the order they are tried.</summary>
    private readonly Dictionary<string, List<string>> m_Gestures = new(StringComparer.Ordinal);
    private readonly HashSet<(string Screen, string Gesture)> m_Tried = new();
    /// <summary>Where each gesture led last, from the screen it was made on.</summary>
    private readonly Dictionary<(string Screen, string Gesture), string> m_Ways = new();
    /// <summary>How often a screen came up without a control it showed before.</summary>
    private readonly Dictionary<(string Screen, string Gesture), int> m_Misses = new();

    private PageWalk(BootedGame game) => m_Game = game;

    /// <summary>One look at the screen: what the player did last, the screen it came to and every caption each page shows.</summary>
    public sealed record Snapshot(string Step, string Screen, IReadOnlyList<(string Page, string Path, string Text)> Captions);

    /// <summary>
    /// A walk's end: the pages that its gestures brought up, one snapshot after each gesture (then one of each page of the
    /// build that no snapshot found on screen, shown alone), and the launches it took.
    /// </summary>
    public sealed record Result(IReadOnlySet<Page> Pages, IReadOnlyList<Snapshot> Snapshots, int Launches)
    {
        /// <summary>The walk's gestures and the screens they led to, for a failure's message.</summary>
        public string Transcript => string.Join('\n', Snapshots.Select(s => s.Step + " -> " + s.Screen));
    }

    private static readonly Dictionary<string, Lazy<Result>> s_Walks = new(StringComparer.Ordinal);

    /// <summary>The walk of a game launched in <paramref name="language"/>, walked once for every test that reads it.</summary>
    public static Result In(string language)
    {
        Lazy<Result>? walk;
        lock (s_Walks)
        {
            if (!s_Walks.TryGetValue(language, out walk)) s_Walks.Add(language, walk = new Lazy<Result>(() => Walk(language)));
        }
        return walk.Value;
    }

    private static Result Walk(string language)
    {
        using var game = BootedGame.Booted(zone: EngagementScene.Zone("Europe/Paris"), language: language);
        return new PageWalk(game).Run();
    }

    private readonly HashSet<Page> m_Seen = new();
    /// <summary>The pages that were on screen at a snapshot.</summary>
    private readonly HashSet<Page> m_Looked = new();
    private readonly List<Snapshot> m_Snapshots = new();
    private int m_Launches = 1;

    private Result Run()
    {
        Prepare();
        Settle();
        Look("launch");
        for (int step = 0; step < MaxSteps; step++)
        {
            string screen = Screen();
            var gestures = Gestures(screen);
            string? gesture = gestures.FirstOrDefault(g => !m_Tried.Contains((screen, g))) ?? TowardsUntried(screen);
            if (gesture is null) break;
            m_Tried.Add((screen, gesture));
            // A way learned on this screen whose control does not show now is forgotten.
            if (!Make(gesture))
            {
                m_Ways.Remove((screen, gesture));
                continue;
            }
            m_Ways[(screen, gesture)] = Screen();
            Look(gesture + " on " + screen);
        }
        var reached = m_Seen.ToHashSet();
        ShowTheRest();
        return new Result(reached, m_Snapshots, m_Launches);
    }

    /// <summary>
    /// Each page of this build that no snapshot found on screen (no gesture brought it up, or it came and went between
    /// two, as the video-loading page does) is shown alone, as the page manager shows it, and read.
    /// </summary>
    private void ShowTheRest()
    {
        foreach (var entry in PageRegistry.InThisBuild())
        {
            if (m_Looked.Contains(entry.Page)) continue;
            foreach (var page in Main.UIManager!.m_PageList)
                if (page.IsPageActive()) Main.UIManager.HidePage(page.m_Page, true);
            Main.UIManager.ShowPage(entry.Page, true);
            Step();
            Settle();
            Look("shown directly: " + entry.Page);
        }
    }

    /// <summary>The adverts fill, and the player has played enough for the interstitials and the rating prompt.</summary>
    private void Prepare()
    {
        AdvertWatcher.ConfigureAdNetwork(m_Game.Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 12;
        // A best score that the first run beats: its death is offered a continue, and the new best is a good moment to ask for a rating.
        Main.SaveDataPlayer!.TrySetHighScore(1);
        Prefs.SetInt(Zorvane.cRateMeRules.m_SessionsStartedKey, 50);
    }

    /// <summary>
    /// The app state and the pages shown: what tells one screen from another; on the reward wheel also its step, for
    /// the wheel that waits for the bonus spin's swipe is another screen than the one that waited for the first.
    /// </summary>
    private static string Screen() =>
        BootedGame.Flow.m_State + ": " + string.Join(", ", Main.UIManager!.m_PageList.Where(p => p.IsPageActive()).Select(p => p.m_Page.ToString()).Order(StringComparer.Ordinal))
        + (BootedGame.IsShowing(Page.FREE_GIFT_SCREEN) ? " (" + BootedGame.Wheel.m_eState + ")" : "");

    /// <summary>The gestures of this screen as it shows now, added to those it showed before: taps first, in draw order.</summary>
    private List<string> Gestures(string screen)
    {
        if (!m_Gestures.TryGetValue(screen, out var known)) m_Gestures.Add(screen, known = new List<string>());
        foreach (var (name, _) in Controls()) if (!known.Contains(name)) known.Add(name);
        foreach (var other in new[] { Back, Swipe, Leave })
        {
            if (other == Swipe && !BootedGame.IsShowing(Page.FREE_GIFT_SCREEN)) continue;
            if (!known.Contains(other)) known.Add(other);
        }
        // A control that this screen showed before but does not show now is sought a few times, then given up.
        var now = Controls().Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in known)
        {
            if (!name.StartsWith("tap ", StringComparison.Ordinal) || now.Contains(name) || m_Tried.Contains((screen, name))) continue;
            int misses = m_Misses.GetValueOrDefault((screen, name)) + 1;
            m_Misses[(screen, name)] = misses;
            if (misses >= MaxMisses) m_Tried.Add((screen, name));
        }
        return known.Where(name => !name.StartsWith("tap ", StringComparison.Ordinal) || now.Contains(name)).ToList();
    }

    /// <summary>Every button and toggle of a shown page that a tap at its middle reaches, but the language buttons.</summary>
    private static List<(string Name, Selectable Control)> Controls()
    {
        var controls = new List<(string, Selectable)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var page in Main.UIManager!.m_PageList)
        {
            if (!page.IsPageActive()) continue;
            foreach (var control in page.GetComponentsInChildren<Selectable>())
            {
                if (control is not (Engine.UI.Button or Toggle) || !control.IsInteractable() || control.GetComponent<cChangeLanguageButton>() is not null) continue;
                if (GestureDriver.TapPoint(control) is null) continue;
                string name = "tap " + page.m_Page + ":" + control.sceneObject.Path;
                for (int i = 2; !names.Add(name); i++) name = "tap " + page.m_Page + ":" + control.sceneObject.Path + "#" + i;
                controls.Add((name, control));
            }
        }
        return controls;
    }

    /// <summary>The first gesture of the shortest known way to a screen that holds a gesture not yet tried; null when there is none.</summary>
    private string? TowardsUntried(string from)
    {
        var first = new Dictionary<string, string?>(StringComparer.Ordinal) { [from] = null };
        var queue = new Queue<string>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            string screen = queue.Dequeue();
            if (screen != from && m_Gestures.TryGetValue(screen, out var gestures) && gestures.Any(g => !m_Tried.Contains((screen, g)))) return first[screen];
            foreach (var ((at, gesture), to) in m_Ways)
            {
                if (at != screen || first.ContainsKey(to)) continue;
                first[to] = first[screen] ?? gesture;
                queue.Enqueue(to);
            }
        }
        return null;
    }

    /// <summary>Makes the gesture and lets what it started settle; false when it is a tap on a control that does not show now.</summary>
    private bool Make(string gesture)
    {
        switch (gesture)
        {
            case Back:
                m_Game.Back();
                break;
            case Swipe:
                m_Game.Swipe();
                break;
            case Leave:
                string screen = Screen();
                for (int i = 0; i < LeaveFrames && Screen() == screen && !Quitting(); i++) Step();
                break;
            default:
                var control = Controls().FirstOrDefault(c => c.Name == gesture).Control;
                if (control is null) return false;
                m_Game.Session.Tap(GestureDriver.TapPoint(control)!.Value);
                Step();
                break;
        }
        Settle();
        return true;
    }

    private bool Quitting() => m_Game.World.World.Application.IsQuitting;

    /// <summary>
    /// Steps until nothing moves, the controls a tap reaches stay the same (a results page lets taps through once its
    /// tallies have run) and the player has read the screen: an advert is watched and closed, and an app that quit is
    /// launched again on the same data.
    /// </summary>
    private void Settle()
    {
        for (int round = 0; round < SettleFrames / SteadyFrames; round++)
        {
            Still();
            var before = Controls().Select(c => c.Name).ToList();
            for (int i = 0; i < SteadyFrames; i++) Step();
            if (Controls().Select(c => c.Name).SequenceEqual(before)) break;
        }
        Still();
    }

    /// <summary>Steps until nothing moves and the player has read the screen, watching adverts and launching a quit app again.</summary>
    private void Still()
    {
        int still = 0, advert = 0;
        for (int i = 0; i < SettleFrames && still < ReadingFrames; i++)
        {
            if (Quitting())
            {
                m_Game.KillAndRelaunch();
                m_Launches++;
                Prepare();
                i = 0;
            }
            if (m_Game.Ads.Showing is not null)
            {
                if (++advert == AdvertFrames) m_Game.Ads.EndAdvert();
                still = 0;
            }
            else
            {
                advert = 0;
                // A later launch's loading screen stays over the title until the cross-promotion has loaded.
                bool moving = Main.UIManager!.IsTransitioning() || BootedGame.Flow.IsTransitioning() || (Main.VideoAdsManager?.IsBusy() ?? false)
                    || BootedGame.Screen is not null;
                still = moving ? 0 : still + 1;
            }
            Step();
        }
    }

    /// <summary>One frame, and the pages it shows kept.</summary>
    private void Step()
    {
        m_Game.Step();
        foreach (var page in Main.UIManager!.m_PageList)
            if (page.IsPageActive()) m_Seen.Add(page.m_Page);
    }

    /// <summary>A snapshot of the screen as the UI dump reads it.</summary>
    private void Look(string step)
    {
        foreach (var page in Main.UIManager!.m_PageList)
            if (page.IsPageActive()) m_Looked.Add(page.m_Page);
        var captions = ScreenDump.Parse(m_Game.World.World.DumpUI()).Elements
            .Where(e => e.Page.Length > 0 && e.Text.Length > 0)
            .Select(e => (e.Page, e.Path, e.Text))
            .ToList();
        m_Snapshots.Add(new Snapshot(step, Screen(), captions));
    }
}
