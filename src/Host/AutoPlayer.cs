using System.Globalization;
using System.Numerics;
using VelvetComet;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Host;

/// <summary>What the player is set to do; <see cref="PlayerGoal.Session"/> is the whole unscripted session.</summary>
public enum PlayerGoal
{
    /// <summary>Plays the session's runs and ends at the title (the wheel after a level-up is left unspun).</summary>
    Session,
    /// <summary>Plays runs until the goal's count is reached and stops at that run's results.</summary>
    PlayRuns,
    /// <summary>Goes back to the title.</summary>
    Title,
    /// <summary>On the results page, watches the double-gems video.</summary>
    DoubleGems,
    /// <summary>Opens the reward wheel (after a level-up, or by the title's free-gift button), spins it and collects.</summary>
    SpinWheel,
    /// <summary>As <see cref="SpinWheel"/> when the wheel is offered; while the free gift's countdown runs, leaves it.</summary>
    SpinWheelIfOffered,
    OpenStore,
    /// <summary>In the store, opens the other tab and then the first again.</summary>
    BrowseStore,
    /// <summary>In the store, buys the theme named by the goal with gems (with none named, the cheapest its gems cover).</summary>
    BuyTheme,
    OpenSettings,
    /// <summary>On the settings page, flips the switch whose caption the goal names.</summary>
    ToggleSetting,
    /// <summary>Presses the back key once.</summary>
    Back,
}

/// <summary>How a continue offer is taken.</summary>
public enum ReviveBy { Video, Gems }

/// <summary>
/// Plays the game as a person would. It reads what the screen shows from the UI-tree dump (the pages and their buttons'
/// rectangles) and acts only by touches at screen points and the back key: it taps a button at the middle of its
/// rectangle once nothing lies over it, swipes the reward wheel, taps the corridor's walls in a run (the wall the
/// tutorial's pointer shows, or a free wall when its own is blocked ahead), watches adverts to their end and closes
/// them, and closes the studio's message and popups. It reports every tap with the button's text and where it pressed
/// ("tap PLAY at 540,880") and what came next. Unscripted, it plays <c>runs</c> runs, takes every other continue offer
/// (by video, or by gems when no video can show) and ends at the title; a scenario sets its goals one by one. A tap on
/// the continue offer that nothing answers at once fails the goal, rather than waiting for the offer's count-down. After
/// <see cref="GiveUpSeconds"/> of a run it stops dodging, so that every run ends by itself. It keeps the goals and
/// decides each frame what to do; the touches are the <see cref="GestureDriver"/>'s, the runs the <see cref="RunPilot"/>'s,
/// the adverts the <see cref="AdvertWatcher"/>'s and the lines it reports the <see cref="SessionReport"/>'s.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Frames a person takes to read a page before pressing on.</summary>
    internal const int ReadingFrames = 30;
    /// <summary>Frames a step outside the runs may pass with no tap, drag, advert or change of app state before it fails.</summary>
    private const int StuckFrames = 1200;
    /// <summary>Drags of a list the player makes in search of a card before it gives up.</summary>
    private const int MaxScrolls = 12;
    /// <summary>
    /// Frames within which a tap on the continue offer is answered: well before the offer's count-down (seconds long)
    /// could lead on by itself.
    /// </summary>
    private const int OfferAnswerFrames = ReadingFrames;

    private const string TitlePage = nameof(cPage.ePage.TITLE_SCREEN);
    private const string ResultsPage = nameof(cPage.ePage.RESULTS_SCREEN);
    private const string Wheel = nameof(cPage.ePage.FREE_GIFT_SCREEN);
    private const string Store = nameof(cPage.ePage.STORE_SCREEN);
    private const string Settings = nameof(cPage.ePage.SETTINGS_SCREEN);
    private const string Offer = nameof(cPage.ePage.CONTINUE_SCREEN);
    private const string BottomBar = nameof(cPage.ePage.BOTTOM_BAR_SCREEN);

    /// <summary>Pages that stand over the others and the button that closes each, as a person would close it.</summary>
    private static readonly (string Page, string Button)[] s_Closers =
    [
        (nameof(cPage.ePage.ZORVANE_MESSAGE_SCREEN), "CloseButton"), (nameof(cPage.ePage.ZORVANE_MESSAGE_SCREEN), "OkButton"),
        (nameof(cPage.ePage.RATE_ME_PROMPT_SCREEN), "NoButton"), (nameof(cPage.ePage.RATE_ME_SCREEN), "LaterButton"),
        (nameof(cPage.ePage.ALLOW_NOTIFICATIONS_SCREEN), "LaterButton"), (nameof(cPage.ePage.NO_ADVERTS_SCREEN), "OkButton"),
        (nameof(cPage.ePage.PRIVACY_SCREEN), "AcceptButton"), (nameof(cPage.ePage.QUIT_APP_CONFIRM_SCREEN), "CancelButton"),
        (nameof(cPage.ePage.CHALLENGE_COMPLETE_SCREEN), "ContinueButton"), (nameof(cPage.ePage.DISABLE_ADS_SCREEN), "NoThanksButton"),
    ];

    private readonly GameSession m_Session;
    private readonly SessionReport m_Log;
    private readonly GestureDriver m_Gestures;
    private readonly AdvertWatcher m_Adverts;
    private readonly RunPilot m_Pilot;
    private int m_Runs;
    private int m_StateFrames;
    private int m_QuietFrames;
    private int m_ContinueOffers;
    private bool m_TriedTapToPlay;
    private int m_Scrolls;
    private string? m_Before;
    private string? m_Goal;
    private int m_Stage;
    /// <summary>The frame of the last tap on the continue offer that has not yet been answered; -1 when none waits.</summary>
    private int m_OfferTapFrame = -1;
    private string m_OfferTap = string.Empty;

    public AutoPlayer(GameSession session, int runs, Action<string>? report = null)
    {
        m_Session = session;
        m_Runs = runs;
        m_Log = new SessionReport(session, report);
        Action busy = () => m_QuietFrames = 0;
        m_Gestures = new GestureDriver(session, m_Log, busy);
        m_Adverts = new AdvertWatcher(session, m_Log, busy);
        m_Pilot = new RunPilot(session, m_Log, m_Adverts);
    }

    /// <summary>Seconds into a run after which the player stops dodging.</summary>
    public float GiveUpSeconds { get => m_Pilot.GiveUpSeconds; init => m_Pilot.GiveUpSeconds = value; }

    public IReadOnlyList<RunResult> Results => m_Log.Results;

    /// <summary>
    /// Told, after the frame in which it changed, the new app state's name; within a run the app state and the run's new
    /// state (as "PLAYING_Gameplay"); and, once the pages have settled, a newly shown page with its app state (as
    /// "SETTINGS_SETTINGS_SCREEN").
    /// </summary>
    public Action<string>? StateChanged { get => m_Log.StateChanged; init => m_Log.StateChanged = value; }

    /// <summary>The goal being played; <see cref="PlayerGoal.Session"/> until a scenario sets one.</summary>
    public PlayerGoal Goal { get; private set; } = PlayerGoal.Session;

    /// <summary>True once the goal is reached: for the session, every run played and the app back in its title state.</summary>
    public bool Done => Goal == PlayerGoal.Session ? Results.Count >= m_Runs && m_Session.InTitle : GoalDone;

    /// <summary>True once the goal set last is reached.</summary>
    public bool GoalDone { get; private set; }

    /// <summary>Why the goal cannot be reached, when the screen shows that it cannot; null otherwise.</summary>
    public string? GoalFailure { get; private set; }

    /// <summary>
    /// Sets the next goal: <paramref name="count"/> more runs for <see cref="PlayerGoal.PlayRuns"/>; as <paramref name="name"/>,
    /// the theme's id for <see cref="PlayerGoal.BuyTheme"/> (null: one it can afford) or the switch's caption for
    /// <see cref="PlayerGoal.ToggleSetting"/>. Continue offers are declined from now on unless <see cref="OrderRevive"/> asked for one.
    /// </summary>
    public void Begin(PlayerGoal goal, int count = 0, string? name = null)
    {
        Goal = goal;
        GoalDone = false;
        GoalFailure = null;
        m_Goal = name;
        m_Stage = 0;
        m_QuietFrames = 0;
        m_Scrolls = 0;
        if (goal == PlayerGoal.PlayRuns) m_Runs = Results.Count + count;
    }

    /// <summary>
    /// Takes the next continue offer this way (in order, one order an offer). The page offers gems only where no revive
    /// video can show: for an order of gems, the ad network has no revive video to give, and offers the revive for
    /// <see cref="AdvertWatcher.ReviveGems"/> gems instead, until that offer has been made.
    /// </summary>
    public void OrderRevive(ReviveBy by) => m_Adverts.OrderRevive(by);

    /// <summary>Plays until the goal is reached or the frame cap; a run cut off by the cap is reported as such.</summary>
    public void Play(int frameCap)
    {
        for (int frame = 0; frame < frameCap && !Done && GoalFailure is null; frame++) Frame();
        if (m_Pilot.RunOpen && !Done) m_Pilot.Finish("frame cap");
    }

    /// <summary>One frame: look, touch, step, and report what changed.</summary>
    public void Frame()
    {
        Act();
        m_Session.Step();
        m_StateFrames++;
        // A step that finds nothing to do ends with what the screen showed, rather than idling to the frame cap.
        if (++m_QuietFrames > StuckFrames && Goal is not (PlayerGoal.Session or PlayerGoal.PlayRuns) && !GoalDone && GoalFailure is null)
            GoalFailure = $"nothing to do for {StuckFrames} frames in {GameSession.Flow.m_State} (pages {string.Join(", ", SessionReport.PageNames(SessionReport.ShownPages()))}; transitioning {Main.UIManager?.IsTransitioning() ?? false})";
        m_Gestures.ReleaseBack();
        if (m_OfferTapFrame >= 0) CheckOfferAnswered();
        if (m_Log.ReportStates())
        {
            m_StateFrames = 0;
            m_QuietFrames = 0;
            m_TriedTapToPlay = false;
        }
    }

    private void Say(string line) => m_Log.Say(line);

    private bool Press(ScreenDump screen, string page, string name) => m_Gestures.Press(screen, page, name);

    private void Act()
    {
        var flow = GameSession.Flow;
        m_Pilot.FollowRun(flow.m_State);
        m_Log.ReportCompletedRuns();
        if (m_Gestures.Dragging)
        {
            m_Gestures.Drag();
            return;
        }
        if (m_Adverts.WatchAdvert()) return;
        if (m_Gestures.Reading()) return;
        if (flow.m_State == FlowState.PLAYING)
        {
            if (m_Pilot.Fly()) Continue(ScreenDump.Parse(m_Session.World.DumpUI()));
            return;
        }
        if ((Main.UIManager?.IsTransitioning() ?? false) || m_StateFrames < ReadingFrames) return;
        var screen = ScreenDump.Parse(m_Session.World.DumpUI());
        if (Close(screen)) return;
        switch (Goal)
        {
            case PlayerGoal.Session:
            case PlayerGoal.PlayRuns:
                PlayRuns(screen);
                break;
            case PlayerGoal.Title:
                if (ToTitle(screen)) GoalDone = true;
                break;
            case PlayerGoal.DoubleGems:
                DoubleGems(screen);
                break;
            case PlayerGoal.SpinWheel:
            case PlayerGoal.SpinWheelIfOffered:
                SpinWheel(screen);
                break;
            case PlayerGoal.OpenStore:
            case PlayerGoal.BrowseStore:
            case PlayerGoal.BuyTheme:
                if (flow.m_State != FlowState.STORE)
                {
                    if (ToTitle(screen)) Press(screen, BottomBar, m_Goal is { } id && id.StartsWith("Trail", StringComparison.OrdinalIgnoreCase) ? "TrailShopButton" : "ShipShopButton");
                }
                else if (Goal == PlayerGoal.OpenStore)
                {
                    GoalDone = true;
                }
                else if (Goal == PlayerGoal.BrowseStore)
                {
                    BrowseStore(screen);
                }
                else
                {
                    BuyTheme(screen);
                }
                break;
            case PlayerGoal.OpenSettings:
            case PlayerGoal.ToggleSetting:
                if (flow.m_State != FlowState.SETTINGS)
                {
                    if (ToTitle(screen)) Press(screen, BottomBar, "SettingsButton");
                }
                else if (Goal == PlayerGoal.OpenSettings)
                {
                    GoalDone = true;
                }
                else
                {
                    ToggleSetting(screen);
                }
                break;
            case PlayerGoal.Back:
                if (m_Stage++ > 0)
                {
                    GoalDone = true;
                    break;
                }
                m_Gestures.PressBack();
                break;
        }
    }

    /// <summary>Closes the studio's message or a popup that stands over the page; true when it tapped one.</summary>
    private bool Close(ScreenDump screen)
    {
        foreach (var (page, button) in s_Closers)
            if (screen.Button(page, button) is not null) return Press(screen, page, button);
        return false;
    }

    /// <summary>From the title the play button (or, in the first runs, a tap on the screen); from the results the next run or the title.</summary>
    private void PlayRuns(ScreenDump screen)
    {
        bool more = Results.Count < m_Runs;
        switch (GameSession.Flow.m_State)
        {
            case FlowState.TITLE_SCREEN when more:
                // The tutorial's hint asks for a tap on the screen; when that starts nothing, the play button does.
                if (!m_TriedTapToPlay && screen.Element(TitlePage, "TapToPlay") is { } hint)
                {
                    m_TriedTapToPlay = true;
                    m_Gestures.Tap(hint, "tap to play");
                }
                else
                {
                    Press(screen, TitlePage, "PlayButton");
                }
                break;
            case FlowState.TITLE_SCREEN:
            case FlowState.LEVEL_COMPLETE when Goal == PlayerGoal.PlayRuns && !more:
                GoalDone = Goal == PlayerGoal.PlayRuns;
                break;
            case FlowState.LEVEL_COMPLETE:
                Press(screen, ResultsPage, more ? "RetryButton" : "ContinueButton");
                break;
            case FlowState.FREE_GIFT:
                Press(screen, Wheel, "LeaveButton");
                break;
            case FlowState.STORE:
            case FlowState.SETTINGS:
                ToTitle(screen);
                break;
        }
    }

    /// <summary>Heads for the title by the page's way out; true once the title shows.</summary>
    private bool ToTitle(ScreenDump screen)
    {
        switch (GameSession.Flow.m_State)
        {
            case FlowState.TITLE_SCREEN:
                return true;
            case FlowState.LEVEL_COMPLETE:
                Press(screen, ResultsPage, "ContinueButton");
                break;
            case FlowState.FREE_GIFT:
                Press(screen, Wheel, "LeaveButton");
                break;
            case FlowState.STORE:
                Press(screen, Store, "BackButton");
                break;
            case FlowState.SETTINGS:
                Press(screen, Settings, "BackButton");
                break;
        }
        return false;
    }

    /// <summary>The results page's double-gems button, and back on the results once its video has been watched.</summary>
    private void DoubleGems(ScreenDump screen)
    {
        if (GameSession.Flow.m_State != FlowState.LEVEL_COMPLETE)
        {
            GoalFailure = "the results page is not showing";
            return;
        }
        if (m_Stage == 0)
        {
            if (Press(screen, ResultsPage, "DoubleCurrencyButton")) m_Stage = 1;
            else if (m_StateFrames > 20 * ReadingFrames) GoalFailure = "the results page shows no double-gems button";
            return;
        }
        if (!(Main.VideoAdsManager?.m_ViewAttempted ?? false)) GoalDone = true;
    }

    /// <summary>To the wheel (after a level-up the results lead there; otherwise the title's free-gift button), a swipe, and collect.</summary>
    private void SpinWheel(ScreenDump screen)
    {
        switch (GameSession.Flow.m_State)
        {
            case FlowState.FREE_GIFT:
                if (Press(screen, Wheel, "CollectButton")) m_Stage = 1;
                else if (m_Stage == 0 && screen.Element(Wheel, "SwipeTip") is { } tip) m_Gestures.BeginSwipe(tip);
                break;
            case FlowState.TITLE_SCREEN when m_Stage == 1:
                GoalDone = true;
                break;
            case FlowState.TITLE_SCREEN:
                if (Press(screen, TitlePage, "FreeGiftButton") || m_StateFrames <= 20 * ReadingFrames) break;
                // The button greys out and shows the time left until the free gift is ready.
                if (screen.Element(TitlePage, "FreeGiftButton") is { } gift && !Main.FreeGiftManager!.IsFreeGiftReady())
                {
                    string wait = "the free gift is not ready: " + gift.Text + " left";
                    if (Goal == PlayerGoal.SpinWheelIfOffered)
                    {
                        Say(wait + ", the wheel is left for later");
                        GoalDone = true;
                    }
                    else
                    {
                        GoalFailure = wait;
                    }
                }
                else
                {
                    GoalFailure = "the title shows no free-gift button";
                }
                break;
            default:
                ToTitle(screen);
                break;
        }
    }

    /// <summary>In the store, the tab that is not open and then the one that was, each read for a moment.</summary>
    private void BrowseStore(ScreenDump screen)
    {
        bool ships = Main.StoreScreen?.m_eStoreTab == cStoreScreen.eStoreTab.Ships;
        if (m_Stage == 2) GoalDone = true;
        else if (Press(screen, Store, ships ? "TrailsTab" : "ShipsTab")) m_Stage++;
        else if (m_StateFrames > 20 * ReadingFrames) GoalFailure = "the store shows no tabs";
    }

    /// <summary>
    /// On the settings page, the switch in the row whose caption reads as the goal's name: a tap on it, and then the
    /// row must look different (its switch's text or its marker of a switch that is off).
    /// </summary>
    private void ToggleSetting(ScreenDump screen)
    {
        var caption = screen.Elements.FirstOrDefault(e => e.Page == Settings && !e.Interactable
            && string.Equals(e.Text, m_Goal, StringComparison.OrdinalIgnoreCase));
        string row = caption is null ? string.Empty : caption.Path[..(caption.Path.LastIndexOf('/') + 1)];
        var toggle = caption is null ? null : screen.Elements.FirstOrDefault(e => e.Interactable && e.Path.StartsWith(row, StringComparison.Ordinal));
        if (toggle is null)
        {
            if (m_StateFrames > 20 * ReadingFrames) GoalFailure = $"the settings show no switch \"{m_Goal}\"";
            return;
        }
        // What the row shows: its switch's text and the marker that stands beside a switch that is off.
        var looks = string.Join('|', screen.Elements.Where(e => e.Path.StartsWith(row, StringComparison.Ordinal)).Select(e => e.Name + "=" + e.Text));
        if (m_Stage == 0)
        {
            if (!GestureDriver.Reaches(toggle)) return;
            m_Before = looks;
            m_Gestures.Tap(toggle, toggle.Text.Length > 0 ? toggle.Text : toggle.Name);
            m_Stage = 1;
        }
        else if (looks != m_Before)
        {
            GoalDone = true;
        }
        else
        {
            GoalFailure = $"the switch \"{m_Goal}\" looks as it did before the tap";
        }
    }

    /// <summary>
    /// The store's card of the goal's theme (with no theme named, the cheapest locked one its gems can buy): the other
    /// tab when the open one does not hold it, a drag of the list until its gems button shows whole within the list's
    /// view, and a tap on that button.
    /// </summary>
    private void BuyTheme(ScreenDump screen)
    {
        var themes = Main.ThemeManager!;
        if (m_Goal is null && !ChooseAffordableTheme(themes)) return;
        var ship = themes.m_ShipThemes.Find(t => string.Equals(t.m_sID, m_Goal, StringComparison.OrdinalIgnoreCase));
        var trail = themes.m_TrailThemes.Find(t => string.Equals(t.m_sID, m_Goal, StringComparison.OrdinalIgnoreCase));
        if (ship is null && trail is null)
        {
            GoalFailure = $"there is no theme {m_Goal}";
            return;
        }
        if (ship is not null ? themes.IsShipThememUnlocked(ship) : themes.IsTrailThememUnlocked(trail!))
        {
            if (m_Stage == 0) Say($"theme {m_Goal} is owned already");
            GoalDone = true;
            return;
        }
        if (m_Stage >= 3)
        {
            GoalFailure = $"too few gems for theme {m_Goal}: {Main.SaveDataPlayer?.m_iCurrency ?? 0} of {(ship ?? (cBaseTheme)trail!).m_iCurrencyPrice}";
            return;
        }
        var store = Main.StoreScreen;
        var card = store?.m_StoreItemCards.Find(c => c.sceneObject.activeInHierarchy && c.m_BaseThemeData is { } theme
            && string.Equals(theme.m_sID, m_Goal, StringComparison.OrdinalIgnoreCase));
        if (card?.m_CurrencyButton is not { } button)
        {
            if (Press(screen, Store, ship is not null ? "ShipsTab" : "TrailsTab") && ++m_Stage > 2) GoalFailure = $"no card of theme {m_Goal} shows in the store";
            return;
        }
        var camera = Main.UIManager?.m_UICamera;
        var place = Engine.UI.RectTransformUtility.ScreenRect(button.GetComponent<Engine.UI.RectTransform>()!, camera);
        if (store!.m_ScrollRect is { } list)
        {
            var view = Engine.UI.RectTransformUtility.ScreenRect(list.viewport ?? list.rectTransform, camera);
            // Content moves with the finger: a button below the view comes up when the finger is drawn upwards.
            float below = view.y - place.y, above = place.y + place.height - (view.y + view.height);
            if (below > 0.5f || above > 0.5f)
            {
                if (m_Scrolls++ == MaxScrolls)
                {
                    GoalFailure = $"the card of theme {m_Goal} does not scroll into view";
                    return;
                }
                float distance = MathF.Min(MathF.Max(below, above) + view.height / 4f, view.height * 0.6f) * (below > 0.5f ? 1f : -1f);
                var from = new Vector2(MathF.Round(view.x + view.width / 2f), MathF.Round(view.y + view.height / 2f - distance / 2f));
                var to = new Vector2(from.X, MathF.Round(from.Y + distance));
                Say(string.Create(CultureInfo.InvariantCulture, $"drag the list from {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0}"));
                m_Gestures.BeginDrag(from, to, moves: 8, hold: 4, wait: 2 * ReadingFrames);
                return;
            }
        }
        if (screen.Elements.FirstOrDefault(e => e.Path == button.sceneObject.Path && e.Interactable) is { } shown && GestureDriver.Reaches(shown))
        {
            m_Gestures.Tap(shown, shown.Text);
            m_Stage = 3;
        }
        else if (m_StateFrames > 20 * ReadingFrames)
        {
            GoalFailure = $"the gems button of theme {m_Goal} cannot be pressed";
        }
    }

    /// <summary>
    /// Names the goal's theme as the cheapest locked theme sold for gems that the player's gems cover (ships before trails
    /// at one price); when there is none, the goal is done with nothing bought. True when one was chosen.
    /// </summary>
    private bool ChooseAffordableTheme(cThemeManager themes)
    {
        int gems = Main.SaveDataPlayer?.m_iCurrency ?? 0;
        cBaseTheme? best = null;
        foreach (var theme in themes.m_ShipThemes.Cast<cBaseTheme>().Concat(themes.m_TrailThemes))
        {
            bool owned = theme is cShipTheme ship ? themes.IsShipThememUnlocked(ship) : themes.IsTrailThememUnlocked((cTrailTheme)theme);
            if (owned || theme.m_eUnlockMethod != eUnlockMethod.InGameCurrency || theme.m_iCurrencyPrice > gems) continue;
            if (best is null || theme.m_iCurrencyPrice < best.m_iCurrencyPrice) best = theme;
        }
        if (best is null)
        {
            Say($"no theme for {gems} gems: none bought");
            GoalDone = true;
            return false;
        }
        m_Goal = best.m_sID;
        Say(string.Create(CultureInfo.InvariantCulture, $"theme {m_Goal} for {best.m_iCurrencyPrice} of {gems} gems"));
        return true;
    }

    /// <summary>
    /// A continue offer: unscripted, every other one is taken (the video, or the gems when no video shows); with a goal,
    /// the next revive order is followed and without one the offer is declined.
    /// </summary>
    private void Continue(ScreenDump screen)
    {
        ReviveBy? by = Goal == PlayerGoal.Session ? (m_ContinueOffers % 2 == 0 ? ReviveBy.Video : null) : m_Adverts.NextRevive();
        m_ContinueOffers++;
        // The ad network is set for the next order once the run goes on or the next one starts.
        m_Adverts.OfferReady = Goal == PlayerGoal.Session;
        if (by is null)
        {
            Say("continue declined");
            PressOffer(screen, "ExitButton");
            return;
        }
        Say(by == ReviveBy.Video ? "continue taken by video" : "continue taken by gems");
        bool taken = by == ReviveBy.Video && PressOffer(screen, "VideoReviveButton");
        if (!taken && (by == ReviveBy.Gems || Goal == PlayerGoal.Session)) taken = PressOffer(screen, "GemsReviveButton");
        if (taken) return;
        Say("no such revive on screen: continue declined");
        PressOffer(screen, "ExitButton");
    }

    /// <summary>Taps a button of the continue offer; its answer is then watched for (see <see cref="CheckOfferAnswered"/>).</summary>
    private bool PressOffer(ScreenDump screen, string name)
    {
        if (!Press(screen, Offer, name)) return false;
        m_OfferTapFrame = Engine.Time.frameCount;
        m_OfferTap = name;
        return true;
    }

    /// <summary>
    /// A tap on the continue offer is answered within <see cref="OfferAnswerFrames"/>: the offer goes (for the results,
    /// the interstitial before them, or the revived run) or a video is asked for. Since the offer's count-down leads on
    /// by itself seconds later, an offer still waiting after that means the tap did nothing, and the goal fails.
    /// </summary>
    private void CheckOfferAnswered()
    {
        bool answered = !(Main.UIManager?.IsPageActive(cPage.ePage.CONTINUE_SCREEN) ?? false) || GameSession.Flow.m_State != FlowState.PLAYING
            || GameSession.Run.GetState() != RunState.Dead || (Main.VideoAdsManager?.m_ViewAttempted ?? false) || m_Session.Device.AdLibrary.Showing is not null;
        int waited = Engine.Time.frameCount - m_OfferTapFrame;
        if (answered) m_OfferTapFrame = -1;
        else if (waited > OfferAnswerFrames) GoalFailure = $"the tap on {m_OfferTap} of the continue offer did nothing: the offer still waits {waited} frames later";
    }

    /// <summary>A hash over every run's end state and what the records hold now (see <see cref="SessionReport.EndStateHash(IReadOnlyList{RunResult})"/>).</summary>
    public ulong EndStateHash() => m_Log.EndStateHash();
}
