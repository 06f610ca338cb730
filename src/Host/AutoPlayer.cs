using System.Globalization;
using System.Numerics;
using Engine;
using VelvetComet;
using Zorvane;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Host;

/// <summary>One played run as it ended.</summary>
public sealed record RunResult(int Number, int Score, int Gems, int Deaths, int WallSwitches, int Boosts, int Frames, Vector3 ShipPosition, string EndedBy)
{
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"run {Number}: score {Score}, gems {Gems}, deaths {Deaths}, wall switches {WallSwitches}, boosts {Boosts}, {Frames} frames, ended by {EndedBy}");
}

/// <summary>What the player is set to do; <see cref="eGoal.Session"/> is the whole unscripted session.</summary>
public enum eGoal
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
public enum eRevive { Video, Gems }

/// <summary>
/// Plays the game as a person would. It reads what the screen shows from the UI-tree dump (the pages and their buttons'
/// rectangles) and acts only by touches at screen points and the back key: it taps a button at the middle of its
/// rectangle once nothing lies over it, swipes the reward wheel, taps the corridor's walls in a run (the wall the
/// tutorial's pointer shows, or a free wall when its own is blocked ahead), watches adverts to their end and closes
/// them, and closes the studio's message and popups. It reports every tap with the button's text and where it pressed
/// ("tap PLAY at 540,880") and what came next. Unscripted, it plays <c>runs</c> runs, takes every other continue offer
/// (by video, or by gems when no video can show) and ends at the title; a scenario sets its goals one by one. After
/// <see cref="GiveUpSeconds"/> of a run it stops dodging, so that every run ends by itself.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>How far ahead, in seconds at the ship's speed, a blocked wall makes the player move.</summary>
    private const float LookAheadSeconds = 0.55f;
    /// <summary>Distance ahead of the ship at which a wall is tapped.</summary>
    private const float TapAhead = 30f;
    /// <summary>Frames a person takes to read a page before pressing on.</summary>
    private const int ReadingFrames = 30;
    /// <summary>Frames an advert plays before the player closes it.</summary>
    private const int AdvertFrames = 120;
    /// <summary>Frames a step outside the runs may pass with no tap, drag, advert or change of app state before it fails.</summary>
    private const int StuckFrames = 1200;
    /// <summary>Frames after a tap at which what followed it is reported.</summary>
    private const int AfterTapFrames = 2;
    /// <summary>Drags of a list the player makes in search of a card before it gives up.</summary>
    private const int MaxScrolls = 12;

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

    /// <summary>Pages that frame the others rather than being visited: they take no picture of their own.</summary>
    private static readonly cPage.ePage[] s_Frames =
        [cPage.ePage.TOP_BAR_SCREEN, cPage.ePage.BOTTOM_BAR_SCREEN, cPage.ePage.PICKUP_OVERLAY_SCREEN, cPage.ePage.TRANSITION_SCREEN];

    private static readonly eCorridorSide[] s_Sides = [eCorridorSide.DOWN, eCorridorSide.RIGHT, eCorridorSide.UP, eCorridorSide.LEFT];
    private static readonly int s_ObstacleMask = 1 << GameLayers.Obstacle;
    private static readonly int s_GemMask = 1 << GameLayers.GemPickup;
    private static readonly List<Engine.UI.RaycastResult> s_Hits = new();

    private readonly GameSession m_Session;
    private readonly Action<string> m_Report;
    private readonly List<RunResult> m_Results = new();
    private readonly Dictionary<eCorridorSide, Vector2> m_Lanes = new();
    private readonly Queue<eRevive> m_Revives = new();
    private int m_Runs;
    private FlowState m_LastFlow = FlowState.NONE;
    private RunState m_LastRun;
    private int m_RunStartFrame;
    private int m_StateFrames;
    private int m_QuietFrames;
    private bool m_GaveUp;
    private bool m_RunOpen;
    private int m_ContinueOffers;
    private int m_OfferFrames;
    private int m_LastCompletedRuns = -1;
    private int m_AdvertFrames;
    private int m_Wait;
    private bool m_ThenPending;
    private int m_ThenFrames;
    private bool m_TriedTapToPlay;
    private long m_Pages;
    private int m_DragFrame;
    private int m_DragMoves;
    private int m_DragHold;
    private int m_DragWait;
    private Vector2 m_DragFrom;
    private Vector2 m_DragTo;
    private int m_Scrolls;
    private string? m_Before;
    private bool m_OfferReady = true;
    private bool m_BackHeld;
    private string? m_Goal;
    private int m_Stage;

    public AutoPlayer(GameSession session, int runs, Action<string>? report = null)
    {
        m_Session = session;
        m_Runs = runs;
        m_Report = report ?? (_ => { });
        foreach (var position in ShipLayout.MovePositions()) m_Lanes[position.m_MoveDirection] = position.m_Position;
        m_LastFlow = GameSession.Flow.m_State;
        m_LastRun = GameSession.Run.GetState();
        m_Pages = ShownPages();
        ConfigureAdNetwork(session.Device.AdLibrary);
    }

    /// <summary>The interstitial locations after a run, and the revive, double-gems and bonus-spin videos that pay when watched to the end.</summary>
    public static void ConfigureAdNetwork(Device.Ads.SimulatedAdLibrary ads)
    {
        ads.Location("Results_Int", Device.Ads.AdKind.Interstitial);
        ads.Location("Results_Alt_Int", Device.Ads.AdKind.Interstitial);
        ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
        ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.DOUBLE_REWARD), Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
    }

    /// <summary>Seconds into a run after which the player stops dodging.</summary>
    public float GiveUpSeconds { get; init; } = 60f;

    public IReadOnlyList<RunResult> Results => m_Results;

    /// <summary>
    /// Told, after the frame in which it changed, the new app state's name; within a run the app state and the run's new
    /// state (as "PLAYING_Gameplay"); and, once the pages have settled, a newly shown page with its app state (as
    /// "SETTINGS_SETTINGS_SCREEN").
    /// </summary>
    public Action<string>? StateChanged { get; init; }

    /// <summary>The goal being played; <see cref="eGoal.Session"/> until a scenario sets one.</summary>
    public eGoal Goal { get; private set; } = eGoal.Session;

    /// <summary>True once the goal is reached: for the session, every run played and the app back in its title state.</summary>
    public bool Done => Goal == eGoal.Session ? m_Results.Count >= m_Runs && m_Session.InTitle : GoalDone;

    /// <summary>True once the goal set last is reached.</summary>
    public bool GoalDone { get; private set; }

    /// <summary>Why the goal cannot be reached, when the screen shows that it cannot; null otherwise.</summary>
    public string? GoalFailure { get; private set; }

    /// <summary>
    /// Sets the next goal: <paramref name="count"/> more runs for <see cref="eGoal.PlayRuns"/>; as <paramref name="name"/>,
    /// the theme's id for <see cref="eGoal.BuyTheme"/> (null: one it can afford) or the switch's caption for
    /// <see cref="eGoal.ToggleSetting"/>. Continue offers are declined from now on unless <see cref="OrderRevive"/> asked for one.
    /// </summary>
    public void Begin(eGoal goal, int count = 0, string? name = null)
    {
        Goal = goal;
        GoalDone = false;
        GoalFailure = null;
        m_Goal = name;
        m_Stage = 0;
        m_QuietFrames = 0;
        m_Scrolls = 0;
        if (goal == eGoal.PlayRuns) m_Runs = m_Results.Count + count;
    }

    /// <summary>
    /// Takes the next continue offer this way (in order, one order an offer). The page offers gems only where no revive
    /// video can show: for an order of gems, the ad network has no revive video to give, and offers the revive for
    /// <see cref="ReviveGems"/> gems instead, until that offer has been made.
    /// </summary>
    public void OrderRevive(eRevive by)
    {
        m_Revives.Enqueue(by);
        if (GameSession.Run.GetState() != RunState.Dead) ReadyNextOffer();
    }

    /// <summary>The price in gems of a revive the ad network offers in place of a video.</summary>
    public const int ReviveGems = 20;

    private static readonly string s_GemsOffer = string.Create(CultureInfo.InvariantCulture, $"{{\"cost\": {ReviveGems}, \"currency\": \"gems\"}}");

    /// <summary>Sets the ad network's continue location for the next revive order.</summary>
    private void ReadyNextOffer()
    {
        m_OfferReady = true;
        bool gems = m_Revives.TryPeek(out var next) && next == eRevive.Gems;
        var location = m_Session.Device.AdLibrary.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo);
        location.Fill = !gems;
        location.Fallback = gems ? s_GemsOffer : string.Empty;
    }

    /// <summary>Plays until the goal is reached or the frame cap; a run cut off by the cap is reported as such.</summary>
    public void Play(int frameCap)
    {
        for (int frame = 0; frame < frameCap && !Done && GoalFailure is null; frame++) Frame();
        if (m_RunOpen && !Done) Finish("frame cap");
    }

    /// <summary>One frame: look, touch, step, and report what changed.</summary>
    public void Frame()
    {
        Act();
        m_Session.Step();
        m_StateFrames++;
        // A step that finds nothing to do ends with what the screen showed, rather than idling to the frame cap.
        if (++m_QuietFrames > StuckFrames && Goal is not (eGoal.Session or eGoal.PlayRuns) && !GoalDone && GoalFailure is null)
            GoalFailure = $"nothing to do for {StuckFrames} frames in {GameSession.Flow.m_State} (pages {string.Join(", ", PageNames(ShownPages()))}; transitioning {Main.UIManager?.IsTransitioning() ?? false})";
        if (m_BackHeld)
        {
            m_Session.World.Input.ReleaseKey(KeyCode.Escape);
            m_BackHeld = false;
        }
        var state = GameSession.Flow.m_State;
        var runState = GameSession.Run.GetState();
        if (state == FlowState.PLAYING && runState != m_LastRun && state == m_LastFlow) StateChanged?.Invoke(state + "_" + runState);
        m_LastRun = runState;
        bool settled = !(Main.UIManager?.IsTransitioning() ?? false);
        if (state != m_LastFlow)
        {
            Say($"app state {state}");
            m_LastFlow = state;
            m_StateFrames = 0;
            m_QuietFrames = 0;
            m_TriedTapToPlay = false;
            StateChanged?.Invoke(state.ToString());
        }
        else if (settled) ReportNewPage(state);
        if (m_ThenPending && settled && ++m_ThenFrames >= AfterTapFrames && m_Session.Device.AdLibrary.Showing is null)
        {
            m_ThenPending = false;
            m_ThenFrames = 0;
            Say($"then {state}: {string.Join(", ", PageNames(ShownPages()))}");
        }
    }

    /// <summary>A page that came up once the pages settled, within one app state, is reported to <see cref="StateChanged"/>.</summary>
    private void ReportNewPage(FlowState state)
    {
        long pages = ShownPages();
        long added = pages & ~m_Pages;
        m_Pages = pages;
        if (added == 0) return;
        foreach (var page in Enum.GetValues<cPage.ePage>())
            if (Bit(page) is long bit && (added & bit) != 0 && Array.IndexOf(s_Frames, page) < 0) StateChanged?.Invoke(state + "_" + page);
    }

    /// <summary>The pages shown now, one bit a page.</summary>
    private static long ShownPages()
    {
        long pages = 0;
        if (Main.UIManager is not { } ui) return 0;
        foreach (var page in ui.m_PageList)
            if (page.IsPageActive() && Bit(page.m_Page) is long bit) pages |= bit;
        return pages;
    }

    private static long? Bit(cPage.ePage page) => (int)page is >= 0 and < 64 ? 1L << (int)page : null;

    private static List<string> PageNames(long pages)
    {
        var names = new List<string>();
        foreach (var page in Main.UIManager!.m_PageList)
            if (Bit(page.m_Page) is long bit && (pages & bit) != 0) names.Add(page.m_Page.ToString());
        return names;
    }

    private void Say(string line) => m_Report(string.Create(CultureInfo.InvariantCulture, $"[{Time.frameCount}] {line}"));

    private void Act()
    {
        var flow = GameSession.Flow;
        // A run is over once the app has left it for its results; a death with a continue offer may still be revived.
        if (m_RunOpen && flow.m_State != FlowState.PLAYING && GameSession.Run.GetState() == RunState.Dead)
            Finish(m_GaveUp ? "obstacle, after giving up" : "obstacle");
        if (!m_RunOpen && flow.m_State == FlowState.PLAYING && GameSession.Run.GetState() != RunState.Dead) BeginRun();
        ReportCompletedRuns();
        if (m_DragFrame > 0)
        {
            Drag();
            return;
        }
        if (WatchAdvert()) return;
        if (m_Wait > 0)
        {
            m_Wait--;
            return;
        }
        if (flow.m_State == FlowState.PLAYING)
        {
            Fly();
            return;
        }
        if ((Main.UIManager?.IsTransitioning() ?? false) || m_StateFrames < ReadingFrames) return;
        var screen = ScreenDump.Parse(m_Session.World.DumpUI());
        if (Close(screen)) return;
        switch (Goal)
        {
            case eGoal.Session:
            case eGoal.PlayRuns:
                PlayRuns(screen);
                break;
            case eGoal.Title:
                if (ToTitle(screen)) GoalDone = true;
                break;
            case eGoal.DoubleGems:
                DoubleGems(screen);
                break;
            case eGoal.SpinWheel:
                SpinWheel(screen);
                break;
            case eGoal.OpenStore:
            case eGoal.BrowseStore:
            case eGoal.BuyTheme:
                if (flow.m_State != FlowState.STORE)
                {
                    if (ToTitle(screen)) Press(screen, BottomBar, m_Goal is { } id && id.StartsWith("Trail", StringComparison.OrdinalIgnoreCase) ? "TrailShopButton" : "ShipShopButton");
                }
                else if (Goal == eGoal.OpenStore) GoalDone = true;
                else if (Goal == eGoal.BrowseStore) BrowseStore(screen);
                else BuyTheme(screen);
                break;
            case eGoal.OpenSettings:
            case eGoal.ToggleSetting:
                if (flow.m_State != FlowState.SETTINGS)
                {
                    if (ToTitle(screen)) Press(screen, BottomBar, "SettingsButton");
                }
                else if (Goal == eGoal.OpenSettings) GoalDone = true;
                else ToggleSetting(screen);
                break;
            case eGoal.Back:
                if (m_Stage++ > 0)
                {
                    GoalDone = true;
                    break;
                }
                Say("back key");
                m_Session.World.Input.PressKey(KeyCode.Escape);
                m_BackHeld = true;
                m_ThenPending = true;
                m_Wait = ReadingFrames;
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
        bool more = m_Results.Count < m_Runs;
        switch (GameSession.Flow.m_State)
        {
            case FlowState.TITLE_SCREEN when more:
                // The tutorial's hint asks for a tap on the screen; when that starts nothing, the play button does.
                if (!m_TriedTapToPlay && screen.Element(TitlePage, "TapToPlay") is { } hint)
                {
                    m_TriedTapToPlay = true;
                    Tap(hint, "tap to play");
                }
                else Press(screen, TitlePage, "PlayButton");
                break;
            case FlowState.TITLE_SCREEN:
            case FlowState.LEVEL_COMPLETE when Goal == eGoal.PlayRuns && !more:
                GoalDone = Goal == eGoal.PlayRuns;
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
                else if (m_Stage == 0 && screen.Element(Wheel, "SwipeTip") is { } tip) BeginSwipe(tip);
                break;
            case FlowState.TITLE_SCREEN when m_Stage == 1:
                GoalDone = true;
                break;
            case FlowState.TITLE_SCREEN:
                if (Press(screen, TitlePage, "FreeGiftButton") || m_StateFrames <= 20 * ReadingFrames) break;
                // The button greys out and shows the time left until the free gift is ready.
                GoalFailure = screen.Element(TitlePage, "FreeGiftButton") is { } gift && !Main.FreeGiftManager!.IsFreeGiftReady()
                    ? "the free gift is not ready: " + gift.Text + " left"
                    : "the title shows no free-gift button";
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
            if (!Reaches(toggle)) return;
            m_Before = looks;
            Tap(toggle, toggle.Text.Length > 0 ? toggle.Text : toggle.Name);
            m_Stage = 1;
        }
        else if (looks != m_Before) GoalDone = true;
        else GoalFailure = $"the switch \"{m_Goal}\" looks as it did before the tap";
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
                BeginDrag(from, to, moves: 8, hold: 4, wait: 2 * ReadingFrames);
                return;
            }
        }
        if (screen.Elements.FirstOrDefault(e => e.Path == button.sceneObject.Path && e.Interactable) is { } shown && Reaches(shown))
        {
            Tap(shown, shown.Text);
            m_Stage = 3;
        }
        else if (m_StateFrames > 20 * ReadingFrames) GoalFailure = $"the gems button of theme {m_Goal} cannot be pressed";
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

    /// <summary>Taps the middle of a page's button where the dump shows it, when nothing lies over it; false otherwise.</summary>
    private bool Press(ScreenDump screen, string page, string name)
    {
        if (screen.Button(page, name) is not { } button || !Reaches(button)) return false;
        Tap(button, button.Text.Length > 0 ? button.Text : name);
        return true;
    }

    private void Tap(ScreenElement element, string label)
    {
        var point = new Vector2(MathF.Round(element.Centre.X), MathF.Round(element.Centre.Y));
        m_QuietFrames = 0;
        Say(string.Create(CultureInfo.InvariantCulture, $"tap {label.Replace('\n', ' ').ToUpperInvariant()} at {point.X:0},{point.Y:0}"));
        m_Session.Tap(point);
        m_Wait = ReadingFrames;
        m_ThenPending = true;
    }

    /// <summary>Whether a tap at the middle of the element reaches it: the top-most thing there is the element or lies within it.</summary>
    private static bool Reaches(ScreenElement element)
    {
        for (var node = HitObject(element.Centre); node is not null; node = node.parent)
            if (node.Path == element.Path) return true;
        return false;
    }

    private static SceneObject? HitObject(Vector2 point)
    {
        s_Hits.Clear();
        World.Current.UI.Raycast(point, s_Hits);
        return s_Hits.Count == 0 ? null : s_Hits[0].gameObject;
    }

    /// <summary>A finger drawn across the wheel from the swipe tip to the right, over three frames.</summary>
    private void BeginSwipe(ScreenElement tip)
    {
        var from = new Vector2(MathF.Round(m_Session.World.Screen.width * 0.3f), MathF.Round(tip.Centre.Y + 500f));
        Say(string.Create(CultureInfo.InvariantCulture, $"swipe at {from.X:0},{from.Y:0}"));
        BeginDrag(from, from + new Vector2(400f, 0f), moves: 1, hold: 0, wait: 4 * ReadingFrames);
    }

    /// <summary>
    /// A finger put down at <paramref name="from"/>, moved to <paramref name="to"/> in even steps over
    /// <paramref name="moves"/> frames, held still there for <paramref name="hold"/> frames and lifted; the player then
    /// reads the screen for <paramref name="wait"/> frames.
    /// </summary>
    private void BeginDrag(Vector2 from, Vector2 to, int moves, int hold, int wait)
    {
        m_DragFrom = from;
        m_DragTo = to;
        m_DragMoves = moves;
        m_DragHold = hold;
        m_DragWait = wait;
        m_DragFrame = 1;
    }

    private void Drag()
    {
        m_QuietFrames = 0;
        int frame = m_DragFrame++;
        if (frame == 1) m_Session.Touch(TouchPhase.Began, m_DragFrom);
        else if (frame <= 1 + m_DragMoves) m_Session.Touch(TouchPhase.Moved, Vector2.Lerp(m_DragFrom, m_DragTo, (frame - 1f) / m_DragMoves));
        else if (frame <= 1 + m_DragMoves + m_DragHold) m_Session.Touch(TouchPhase.Stationary, m_DragTo);
        else
        {
            m_Session.Touch(TouchPhase.Ended, m_DragTo);
            m_DragFrame = 0;
            m_Wait = m_DragWait;
            m_ThenPending = true;
        }
    }

    private void BeginRun()
    {
        m_RunStartFrame = Time.frameCount;
        m_GaveUp = false;
        m_RunOpen = true;
    }

    /// <summary>An advert on screen is watched for two seconds and closed; true while one shows.</summary>
    private bool WatchAdvert()
    {
        var ads = m_Session.Device.AdLibrary;
        if (ads.Showing is not { } kind)
        {
            m_AdvertFrames = 0;
            return false;
        }
        m_QuietFrames = 0;
        if (m_AdvertFrames++ == 0) Say($"{Describe(kind)} {ads.ShowingLocation?.Name}");
        if (m_AdvertFrames == AdvertFrames)
        {
            Say("close the advert");
            ads.EndAdvert();
            m_ThenPending = true;
        }
        return true;
    }

    private static string Describe(Device.Ads.AdKind kind) => kind switch
    {
        Device.Ads.AdKind.Interstitial => "interstitial",
        Device.Ads.AdKind.RewardedVideo => "rewarded video",
        _ => kind.ToString(),
    };

    /// <summary>The statistics record's completed runs, reported when the results page counted one more.</summary>
    private void ReportCompletedRuns()
    {
        int completed = Main.SaveDataComponentStats is null ? -1 : Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? -1;
        if (completed == m_LastCompletedRuns) return;
        if (m_LastCompletedRuns >= 0) Say($"completed runs {completed}");
        m_LastCompletedRuns = completed;
    }

    /// <summary>
    /// The middle of a button (or any element) on screen, when a tap there reaches it: it is shown and nothing lies over
    /// it (a page's input blocker while its tallies run, a popup); null otherwise.
    /// </summary>
    public static Vector2? TapPoint(Component button)
    {
        if (!button.sceneObject.activeInHierarchy) return null;
        var rect = Engine.UI.RectTransformUtility.ScreenRect(button.GetComponent<Engine.UI.RectTransform>()!, Main.UIManager?.m_UICamera);
        var point = new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f);
        for (var node = HitObject(point); node is not null; node = node.parent)
            if (node == button.sceneObject) return point;
        return null;
    }

    private void Fly()
    {
        var run = GameSession.Run;
        bool offered = run.GetState() == RunState.Dead && (Main.UIManager?.IsPageActive(cPage.ePage.CONTINUE_SCREEN) ?? false)
            && !(Main.UIManager?.IsTransitioning() ?? false) && !(Main.VideoAdsManager?.IsBusy() ?? false);
        m_OfferFrames = offered ? m_OfferFrames + 1 : 0;
        switch (run.GetState())
        {
            case RunState.FTUE:
                var pointed = Main.CameraManager!.m_eLastFtueSide;
                Move(pointed == eCorridorSide.NONE ? eCorridorSide.LEFT : pointed);
                break;
            case RunState.Gameplay:
                if (!m_OfferReady) ReadyNextOffer();
                if ((Time.frameCount - m_RunStartFrame) * GameSession.FrameTime >= GiveUpSeconds) m_GaveUp = true;
                if (!m_GaveUp) Dodge();
                break;
            case RunState.Dead when m_OfferFrames == ReadingFrames:
                Continue(ScreenDump.Parse(m_Session.World.DumpUI()));
                break;
        }
    }

    /// <summary>
    /// A continue offer: unscripted, every other one is taken (the video, or the gems when no video shows); with a goal,
    /// the next revive order is followed and without one the offer is declined.
    /// </summary>
    private void Continue(ScreenDump screen)
    {
        eRevive? by = Goal == eGoal.Session ? (m_ContinueOffers % 2 == 0 ? eRevive.Video : null) : m_Revives.Count > 0 ? m_Revives.Dequeue() : null;
        m_ContinueOffers++;
        // The ad network is set for the next order once the run goes on or the next one starts.
        m_OfferReady = Goal == eGoal.Session;
        if (by is null)
        {
            Say("continue declined");
            Press(screen, Offer, "ExitButton");
            return;
        }
        Say(by == eRevive.Video ? "continue taken by video" : "continue taken by gems");
        bool taken = by == eRevive.Video && Press(screen, Offer, "VideoReviveButton");
        if (!taken && (by == eRevive.Gems || Goal == eGoal.Session)) taken = Press(screen, Offer, "GemsReviveButton");
        if (taken) return;
        Say("no such revive on screen: continue declined");
        Press(screen, Offer, "ExitButton");
    }

    private void Finish(string endedBy)
    {
        m_RunOpen = false;
        var run = GameSession.Run;
        var result = new RunResult(m_Results.Count + 1, run.GetScore(), run.GetCurrencyCollectedThisRun(), run.m_iDeathThisRun,
            run.GetSideSwapsThisRun(), run.m_iBoostModesThisRun, Time.frameCount - m_RunStartFrame, GameSession.Ship.m_Position, endedBy);
        m_Results.Add(result);
        m_Report(result.Describe());
    }

    /// <summary>Stays on a wall that is clear ahead; otherwise moves to the clearest wall, gems breaking ties.</summary>
    private void Dodge()
    {
        var ship = GameSession.Ship;
        if (ship.m_CurrentDirection != ship.m_TargetDirection) return;
        float lookAhead = MathF.Max(ship.m_ForwardSpeed, 1f) * LookAheadSeconds;
        var current = ship.GetCurrentSide();
        if (Clearance(current, lookAhead, s_ObstacleMask) >= lookAhead) return;

        var best = current;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < s_Sides.Length; i++)
        {
            var side = s_Sides[i];
            if (side == current) continue;
            float score = Clearance(side, 3f * lookAhead, s_ObstacleMask);
            if (Clearance(side, score, s_GemMask) < score) score += 1f;
            if (score > bestScore)
            {
                bestScore = score;
                best = side;
            }
        }
        if (best != current) Move(best);
    }

    /// <summary>Distance ahead along a wall's lane to the first volume of the mask, or <paramref name="range"/> when clear.</summary>
    private float Clearance(eCorridorSide side, float range, int mask)
    {
        var lane = m_Lanes[side];
        var origin = new Vector3(lane, GameSession.Ship.m_Position.Z - 1f);
        return Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit, range, mask, hitTriggers: true) ? hit.distance : range;
    }

    /// <summary>Taps the middle of a wall where it shows on screen, a little ahead of the ship.</summary>
    private void Move(eCorridorSide side)
    {
        var ship = GameSession.Ship;
        if (side == ship.GetCurrentSide() || ship.m_CurrentDirection != ship.m_TargetDirection) return;
        float h = ShipLayout.CorridorHalfWidth;
        var xy = side switch
        {
            eCorridorSide.LEFT => new Vector2(-h, 0f),
            eCorridorSide.RIGHT => new Vector2(h, 0f),
            eCorridorSide.UP => new Vector2(0f, h),
            _ => new Vector2(0f, -h),
        };
        var screen = Main.CameraManager!.m_MainCamera!.WorldToScreenPoint(new Vector3(xy, ship.m_Position.Z + TapAhead));
        m_Session.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A hash over every run's end state and what the records hold now (see <see cref="EndStateHash(IReadOnlyList{RunResult})"/>).</summary>
    public ulong EndStateHash() => EndStateHash(m_Results);

    /// <summary>
    /// A hash over the runs' end states (score, gems, deaths, wall switches, boosts, frames and the ship's position) and
    /// the player record as it stands: gems, level and experience, and each theme's unlock and video count.
    /// </summary>
    public static ulong EndStateHash(IReadOnlyList<RunResult> results)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(int value)
        {
            for (int b = 0; b < 4; b++)
            {
                hash ^= (byte)(value >> (8 * b));
                hash *= 1099511628211UL;
            }
        }
        foreach (var r in results)
        {
            Mix(r.Score);
            Mix(r.Gems);
            Mix(r.Deaths);
            Mix(r.WallSwitches);
            Mix(r.Boosts);
            Mix(r.Frames);
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.X));
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.Y));
            Mix(BitConverter.SingleToInt32Bits(r.ShipPosition.Z));
        }
        if (Main.SaveDataComponentPlayer is null || Main.SaveDataPlayer is not { } player) return hash;
        Mix(player.m_iCurrency);
        Mix(player.GetLevel());
        Mix(player.GetLevelExperience());
        foreach (var theme in player.GetShipThemesList().Concat(player.GetTrailThemesList()))
        {
            Mix(theme.m_bUnlocked ? 1 : 0);
            Mix(theme.m_iVideosWatched);
        }
        return hash;
    }
}
