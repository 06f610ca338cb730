using System.Numerics;
using Device;
using Device.Ads;
using Device.Rating;
using Engine.UI;
using Host;
using Zorvane;
using Zorvane.SaveData;
using Action = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Support;

/// <summary>
/// The whole game booted on a test world, driven as a person drives it: a finger that taps the middle of a button once
/// nothing lies over it and swipes, the back key, the app killed and launched again, and frames stepped on the
/// engine's clock. A press of a page's button fails the test unless the button's own action follows within a few
/// frames; <see cref="Press(cButton)"/> fails unless its tap reaches the button, and writes what the press changed (app
/// state, pages, opened links, advert calls, analytics events, player settings, the battery saver, quitting, shares,
/// the game-services module's sign-in and screens, drawn pictures, errors and warnings) as journal lines.
/// </summary>
/// <remarks>
/// The boots: <see cref="Start"/> the app as the phone starts it, no frame more; <see cref="AtTitle"/> at the title on
/// a world of the test's, with the advert network filling; <see cref="Booted"/> at the title on a world of its own;
/// <see cref="Relaunchable"/> at the title on a world of its own, launch after launch (neither the studio's message nor
/// the cross-promotion is filled, so every launch reaches the title).
/// </remarks>
internal sealed class BootedGame : IDisposable
{
    /// <summary>Four minutes of play: the bound of every wait for something the game does by itself.</summary>
    private const int FrameLimit = 60 * 240;
    /// <summary>Half a second: the bound within which a pressed button's action shows.</summary>
    private const int EffectFrames = 30;
    /// <summary>The bound within which a shown page lets a tap reach its buttons (the results page blocks them while its tallies run).</summary>
    private const int ReachFrames = 60 * 20;

    private static readonly cSaveDataComponent_Player.ePlayerSettings[] s_Settings =
        Enum.GetValues<cSaveDataComponent_Player.ePlayerSettings>().Where(s => s != cSaveDataComponent_Player.ePlayerSettings.PLAYER_SETTINGS_COUNT).ToArray();

    private readonly Func<TestWorld, GameSession> m_Boot;
    private readonly bool m_OwnsWorld;
    /// <summary>Whether the end of this launch is the app closed (its preferences saved, every object destroyed) rather than the process ended where it stands.</summary>
    private readonly bool m_Closes;

    private BootedGame(TestWorld world, bool ownsWorld, bool closes, Func<TestWorld, GameSession> boot)
    {
        World = world;
        m_OwnsWorld = ownsWorld;
        m_Closes = closes;
        m_Boot = boot;
        Session = boot(world);
    }

    /// <summary>
    /// One launch of the app on the world's data folder, started as the phone starts it (the device's stand-ins
    /// installed and the loading scene loaded), the device rated as <paramref name="rating"/> says; the test steps the
    /// frames. Its end is the app closed: its preferences reach the disk, as the first save of a session does, and
    /// every object is destroyed, as the app's process ends, so no manager stays subscribed to a class-wide event.
    /// </summary>
    public static BootedGame Start(TestWorld world, DeviceRatingOptions? rating = null) =>
        new(world, ownsWorld: false, closes: true, w => GameSession.Start(w.World, seed: 1, rating));

    /// <summary>
    /// The game at its title on the test's world, the advert network filling, with a record of
    /// <paramref name="completedRuns"/> runs and a best score of <paramref name="highScore"/>, a second of frames on.
    /// Its end is the process ended where it stands.
    /// </summary>
    public static BootedGame AtTitle(TestWorld world, int completedRuns = 0, int highScore = 0)
    {
        var game = new BootedGame(world, ownsWorld: false, closes: false, static w => new GameSession(w.World, seed: 3));
        AdvertWatcher.ConfigureAdNetwork(game.Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = completedRuns;
        Main.SaveDataPlayer!.TrySetHighScore(highScore);
        world.Step(60);
        return game;
    }

    /// <summary>The game at its title on a world of its own, its advert calls recorded.</summary>
    /// <param name="developmentBuild">Boots a development build, which holds the developers' pages.</param>
    /// <param name="zone">The device's time zone (a zone that asks for consent shows the privacy page first).</param>
    /// <param name="language">The language the app is launched in, as the language page leaves it chosen.</param>
    public static BootedGame Booted(bool developmentBuild = false, TimeZoneInfo? zone = null, string? language = null)
    {
        var world = new TestWorld(timeZone: zone);
        world.World.Application.isDebugBuild = developmentBuild;
        if (language is not null) world.World.Prefs.SetString(global::Device.Localisation.LocalisationPackage.LanguagePreferenceKey, language);
        var game = new BootedGame(world, ownsWorld: true, closes: false, static w => new GameSession(w.World, seed: 1));
        game.Ads.RecordCalls = true;
        return game;
    }

    /// <summary>
    /// The game at its title on a world of its own whose clock reads <paramref name="now"/>, launch after launch on the
    /// same data folder: neither the studio's message nor the cross-promotion is filled, so every launch reaches the
    /// title. <paramref name="device"/> scripts each launch's phone before its first scene loads. A
    /// <paramref name="dataFolder"/> given is the world's (a child of the kill rig's, or the one it left), kept when
    /// the world ends; otherwise the world makes a temporary one.
    /// </summary>
    public static BootedGame Relaunchable(DateTimeOffset? now = null, Action<DeviceSetup>? device = null, string? dataFolder = null) =>
        new(new TestWorld(now, dataFolder: dataFolder), ownsWorld: true, closes: false, w => new GameSession(w.World, seed: 1, device: phone =>
        {
            phone.AdLibrary.ZVMessageFill = false;
            phone.AdLibrary.CrossPromoFill = false;
            device?.Invoke(phone);
        }));

    public TestWorld World { get; }
    public GameSession Session { get; private set; }
    public DeviceSetup Device => Session.Device;
    public SimulatedAdLibrary Ads => Device.AdLibrary;
    public cUIManager Pages => Main.UIManager!;

    public static cGameManager Flow => GameSession.Flow;
    public static cPrototypeGameManager Run => GameSession.Run;
    public static cLoadingScreen? Screen => SceneObject.Find("LoadingScreen")?.GetComponent<cLoadingScreen>();
    public static cFreeGiftWheelScreen Wheel => Main.FreeGiftWheelScreen!;
    public static cFreeGiftManager Gifts => Main.FreeGiftManager!;
    public static PlayerRecordView Player => new();

    public static bool IsShowing(cPage.ePage page) => Main.UIManager!.IsPageActive(page);

    /// <summary>The gem count the top bar shows.</summary>
    public static string GemsShown => cCurrencyDisplay.m_AllCurrencyDipslays.Single(d => d.m_Text is not null && OnScreen.Seen(d)).m_Text!.text;

    // ---- Frames ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step();
    }

    /// <summary>Steps until the condition holds; fails, saying what did not come, when it does not within four minutes of play.</summary>
    public void StepUntil(Func<bool> condition, string what) => StepUntil(condition, FrameLimit, what);

    private void StepUntil(Func<bool> condition, int frames, string what)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        Assert.True(condition(), what);
    }

    /// <summary>Steps while a page transition runs, for at most three seconds.</summary>
    public void Settle()
    {
        for (int i = 0; i < 180 && Pages.IsTransitioning(); i++) Step();
    }

    /// <summary>Steps until the title shows, closing the studio's message as a person would when it comes first.</summary>
    public void StepToTitle()
    {
        Session.StepToTitle();
        Assert.Equal(FlowState.TITLE_SCREEN, Main.GameManager?.m_State);
    }

    /// <summary>The ship flies on without dodging until it dies and the run stops.</summary>
    public void Die() => StepUntil(() => Run.GetState() == RunState.Dead && !Pages.IsTransitioning(), "the ship did not die");

    /// <summary>Steps on until the results page shows with its transition over.</summary>
    public void StepToResults() => StepUntil(() => IsShowing(cPage.ePage.RESULTS_SCREEN) && !Pages.IsTransitioning(), "no results");

    /// <summary>Frames until the staged save files are on disk.</summary>
    public void SettleSaves()
    {
        for (int i = 0; i < 16 && Main.SaveDataManager is { PendingSaveFiles: > 0 }; i++) Step();
    }

    // ---- A finger and the back key ----

    /// <summary>A finger's press and release at a screen point (pixels from the lower left), on the phone's activity, then two frames.</summary>
    public void Tap(Vector2 screen)
    {
        Session.Tap(screen);
        Step(2);
    }

    /// <summary>A tap at the middle of <paramref name="target"/> once a tap there reaches it, then two frames; fails when it never does.</summary>
    public void Tap(Component target) => Tap(ReachableCentre(target, target.sceneObject.name));

    /// <summary>The phone's back key pressed and lifted on the phone's activity, a frame each.</summary>
    public void Back()
    {
        Session.BackKey(true);
        Step();
        Session.BackKey(false);
        Step();
    }

    /// <summary>A finger drawn <paramref name="length"/> pixels to the right across the middle of the screen.</summary>
    public void Swipe(float length = 400f)
    {
        var from = new Vector2(World.World.Screen.width * 0.3f, World.World.Screen.height * 0.55f);
        Session.Touch(TouchPhase.Began, from);
        Step();
        Session.Touch(TouchPhase.Moved, from + new Vector2(length, 0f));
        Step();
        Session.Touch(TouchPhase.Ended, from + new Vector2(length, 0f));
        Step();
    }

    /// <summary>Steps until a tap at the middle of <paramref name="target"/> reaches it (it is shown and nothing lies over it); answers that point.</summary>
    private Vector2 ReachableCentre(Component target, string name)
    {
        StepUntil(() => GestureDriver.TapPoint(target) is not null, ReachFrames, name + " cannot be tapped");
        return GestureDriver.TapPoint(target)!.Value;
    }

    // ---- Buttons ----

    /// <summary>The button of an action on a page, as it is on screen.</summary>
    public static cButton Button(cPage.ePage page, Action action) =>
        Main.UIManager!.TryGetPage(page)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action);

    /// <summary>
    /// Taps the button of <paramref name="action"/> on <paramref name="page"/> once a tap can reach it, and steps until
    /// the action's effect shows; fails, naming the button, its page and the effect, when the tap reaches no button or
    /// nothing follows within half a second.
    /// </summary>
    public void Press(cPage.ePage page, Action action)
    {
        var button = Button(page, action);
        string name = action + " on " + page;
        var centre = ReachableCentre(button, name);
        var (effect, expected) = Effect(action);
        var before = ReadAll();
        Assert.False(effect(before), name + ": " + expected + " before the tap");
        int clicks = 0;
        void Count() => clicks++;
        var ui = button.GetComponent<Engine.UI.Button>()!;
        ui.onClick.AddListener(Count);
        Session.Tap(centre);
        Step();
        ui.onClick.RemoveListener(Count);
        Assert.True(clicks == 1, name + ": the tap reached no button");
        StepUntil(() => effect(before), EffectFrames, name + ": the tap was not followed by " + expected);
        Step();
    }

    /// <summary>What a press of each button of the run's pages leads to; for any other, that something a person sees changed.</summary>
    private (Func<Reading, bool> Done, string Expected) Effect(Action action) => action switch
    {
        Action.TITLE_SCREEN_PLAY or Action.PAUSE_CONTINUE => (_ => Flow.m_State == FlowState.PLAYING, "the run"),
        Action.CONTINUE_WATCH_AD or Action.RESULTS_DOUBLE_CURRENCY => (_ => Main.VideoAdsManager!.m_ViewAttempted, "a rewarded video asked for"),
        Action.CONTINUE_PAY_CURRENCY => (_ => Run.GetState() == RunState.Gameplay, "the run revived"),
        Action.CONTINUE_EXIT => (_ => Flow.m_State is FlowState.LEVEL_COMPLETE or FlowState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, "the results or the interstitial before them"),
        Action.RESULTS_RETRY => (_ => Flow.m_State is FlowState.PLAYING or FlowState.ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON, "the next run or the interstitial before it"),
        Action.RESULTS_CONTINUE => (_ => Flow.m_State != FlowState.LEVEL_COMPLETE, "the results left"),
        _ => (before => Changes(before.Journal).Count > 0 || ReadAll().Run != before.Run, "a change on screen"),
    };

    private readonly record struct Reading(Snapshot Journal, (FlowState, RunState, bool, int) Run);

    private Reading ReadAll() => new(Read(), (Flow.m_State, Run.GetState(), Main.VideoAdsManager!.m_ViewAttempted, Main.SaveDataPlayer!.m_iCurrency));

    /// <summary>The page that holds the button of <paramref name="action"/>, and that button (the first in draw order).</summary>
    public (cPage Page, cButton Button)? Find(Action action)
    {
        foreach (var page in Pages.m_PageList)
        {
            foreach (var button in page.GetComponentsInChildren<cButton>(true))
                if (button.m_Button == action) return (page, button);
        }
        return null;
    }

    /// <summary>
    /// Puts the button's page on screen above every other page, its object active, and lets the page settle until a tap
    /// can reach the button (a page may hold its buttons under an input blocker for a moment: the results page while
    /// its tallies run); a page that is the popup manager's is shown as the popup manager shows it.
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

    /// <summary>
    /// The button of <paramref name="action"/> on its page, put on screen. An action that no page of any build carries
    /// (<see cref="ButtonCarrier.NoPage"/> in <see cref="ButtonActionTable"/>) is given to the title's play button, as a designer would assign it;
    /// any other action that no page of this build carries fails the test, for a button that leads somewhere is gone.
    /// A button that only the back key reaches (it has no area to tap) is handed out as it is.
    /// </summary>
    public cButton ButtonFor(Action action)
    {
        if (Find(action) is { } found && (HasArea(found.Button) || found.Button.m_RespondToBackButton))
        {
            Reveal(found.Page, found.Button);
            return found.Button;
        }
        Assert.True(ButtonActionTable.Of(action).Carrier == ButtonCarrier.NoPage,
            $"no page of this {(World.World.Application.isDebugBuild ? "development" : "release")} build carries a button of {action} that a tap or the back key can reach");
        var play = Find(Action.TITLE_SCREEN_PLAY)!.Value;
        play.Button.m_Button = action;
        Reveal(play.Page, play.Button);
        return play.Button;
    }

    /// <summary>
    /// Presses the button as a person reaches it (a tap at its middle, or the back key for a button that has no area to
    /// tap) and lets what it started settle; answers what changed. Fails when the tap does not click a button that takes
    /// input (or clicks one that takes none).
    /// </summary>
    public List<string> Press(cButton button)
    {
        var before = Read();
        if (!HasArea(button))
        {
            Assert.True(button.m_RespondToBackButton, button.sceneObject.name + " has no area to tap and does not answer the back key");
            Back();
        }
        else
        {
            int clicks = 0;
            void Count() => clicks++;
            var ui = button.GetComponent<Engine.UI.Button>()!;
            // A button that takes no input does not click; any other must.
            bool takesInput = ui.IsInteractable();
            ui.onClick.AddListener(Count);
            Session.Tap(Centre(button));
            Step(2);
            ui.onClick.RemoveListener(Count);
            Assert.True(clicks == (takesInput ? 1 : 0), button.sceneObject.name + " (" + button.m_Button + "): " + (takesInput ? "the tap reached no button" : "a button that takes no input clicked"));
        }
        Settle();
        return Changes(before);
    }

    /// <summary>What the world looks like now, as the journal compares it.</summary>
    public Snapshot Read()
    {
        var player = Main.SaveDataPlayer!;
        Device.Android.WaitForUiThread();
        return new Snapshot(
            Flow.m_State,
            Pages.m_PageList.Where(p => p.IsPageActive()).Select(p => p.m_Page).ToHashSet(),
            World.World.Application.OpenedUrls.Count,
            Ads.Calls.Count,
            Device.Analytics.Events.Count,
            s_Settings.ToDictionary(s => s, player.GetPlayerSetting),
            Prefs.HasKey(cQualityManager.PREFS_BATTERY_SAVER) ? Prefs.GetInt(cQualityManager.PREFS_BATTERY_SAVER) : -1,
            World.Log.Entries.Count,
            Device.Android.Shares.Count,
            Device.Android.GameServices.SignedIn,
            Device.Android.GameServices.Screens.Count,
            World.World.Rendering.picturesDrawn);
    }

    public sealed record Snapshot(FlowState State, HashSet<cPage.ePage> Pages, int Urls, int AdCalls, int Events,
        Dictionary<cSaveDataComponent_Player.ePlayerSettings, bool> Settings, int BatterySaver, int Logs, int Shares,
        bool GameServicesSignedIn, int GameServicesScreens, int Pictures);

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
        var calls = Ads.Calls;
        for (int i = before.AdCalls; i < calls.Count; i++)
            if (!calls[i].StartsWith("can", StringComparison.Ordinal) && !calls[i].StartsWith("get", StringComparison.Ordinal)) lines.Add("ad " + calls[i]);
        var events = Device.Analytics.Events;
        for (int i = before.Events; i < events.Count; i++) lines.Add("analytics " + events[i].Name + " " + events[i]["name"]);
        foreach (var (setting, value) in now.Settings)
            if (before.Settings[setting] != value) lines.Add("setting " + setting + " " + value);
        if (now.BatterySaver != before.BatterySaver) lines.Add("battery saver " + now.BatterySaver);
        if (World.World.Application.IsQuitting) lines.Add("quit");
        var shares = Device.Android.Shares;
        for (int i = before.Shares; i < shares.Count; i++) lines.Add("share " + shares[i].Subject);
        var services = Device.Android.GameServices;
        if (now.GameServicesSignedIn != before.GameServicesSignedIn) lines.Add(now.GameServicesSignedIn ? "game services signed in" : "game services signed out");
        var screens = services.Screens;
        for (int i = before.GameServicesScreens; i < screens.Count; i++) lines.Add("game services screen " + screens[i]);
        if (now.Pictures != before.Pictures) lines.Add("picture drawn");
        var logs = World.Log.Entries;
        for (int i = before.Logs; i < logs.Count; i++)
            if (logs[i].Type >= LogType.Warning) lines.Add(logs[i].Type.ToString().ToLowerInvariant() + " " + logs[i].Message);
        return lines;
    }

    // ---- Adverts and the reward wheel ----

    /// <summary>Watches the rewarded video on screen to its end.</summary>
    public void WatchVideo()
    {
        Assert.Equal(AdKind.RewardedVideo, Ads.Showing);
        World.Step(30);
        Ads.EndAdvert();
        StepUntil(() => Ads.Showing is null && !Main.VideoAdsManager!.m_ViewAttempted, "the video did not end");
        World.Step(30);
    }

    /// <summary>
    /// Steps until the condition holds, as a player who watches each advert that comes up for a second and closes it;
    /// fails, saying what did not come, when it does not within four minutes of play.
    /// </summary>
    public void StepUntilClosingAdverts(Func<bool> condition, string what)
    {
        int advert = 0;
        StepUntil(() =>
        {
            advert = Ads.Showing is null ? 0 : advert + 1;
            if (advert == 60) Ads.EndAdvert();
            return condition();
        }, what);
    }

    /// <summary>
    /// From the title, a run by a player who never dodges and declines the continue offer, to its results with their
    /// tallies run, every advert on the way watched and closed.
    /// </summary>
    public void PlayARunToItsResults()
    {
        Press(cPage.ePage.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        Die();
        if (IsShowing(cPage.ePage.CONTINUE_SCREEN)) Press(cPage.ePage.CONTINUE_SCREEN, Action.CONTINUE_EXIT);
        StepUntilClosingAdverts(() => IsShowing(cPage.ePage.RESULTS_SCREEN) && !Pages.IsTransitioning() && Main.ResultScreen!.m_InputBlocker is { activeSelf: false }, "no results");
    }

    /// <summary>Enters the free-gift state and waits until the wheel's page has shown and its intro spins are over.</summary>
    public void OpenWheel()
    {
        Flow.StartState(FlowState.FREE_GIFT);
        World.StepSeconds(1.5f);
        Assert.True(IsShowing(cPage.ePage.FREE_GIFT_SCREEN));
    }

    /// <summary>A swipe and the seconds its spin takes.</summary>
    public void SwipeAndWaitForTheSpin()
    {
        Swipe();
        World.StepSeconds(3.5f);
    }

    // ---- The app's life ----

    /// <summary>
    /// The app loses the focus and goes to the background, the wall clock moves on by <paramref name="away"/>, and the
    /// app comes back and regains the focus, as a phone tells it.
    /// </summary>
    public void LeaveAndComeBack(TimeSpan away)
    {
        World.World.SetApplicationFocus(false);
        World.World.SetApplicationPaused(true);
        World.Clock.Advance(away);
        World.World.SetApplicationPaused(false);
        World.World.SetApplicationFocus(true);
    }

    /// <summary>
    /// The app is ended where it stands (simulated in this process: no frame more; its teardown still puts a waiting save
    /// pass in place) and launched again on the same data folder, booted as this launch was.
    /// </summary>
    public void KillAndRelaunch()
    {
        Session.Dispose();
        World.Restart();
        Session = m_Boot(World);
    }

    /// <summary>
    /// The process dies where it stands, simulated in this process (<see cref="KillRig"/> kills a real one): nothing it
    /// had not yet written reaches the disk (unlike <see cref="KillAndRelaunch"/>, whose teardown still puts a waiting
    /// save pass in place); then the app is launched again on the same data folder.
    /// </summary>
    public void CrashAndRelaunch()
    {
        Session.Dispose();
        World.KillAndRestart();
        Session = m_Boot(World);
    }

    /// <summary>Ends this launch as its boot says (see <see cref="Start"/>), and the world with it when the world is its own.</summary>
    public void Dispose()
    {
        if (m_Closes)
        {
            Prefs.Save();
            DestroyEverything(World);
        }
        Session.Dispose();
        if (m_OwnsWorld) World.Dispose();
    }

    /// <summary>Destroys every object of the world's scenes and the kept-alive scene, as the app's process ends, and steps a frame.</summary>
    public static void DestroyEverything(TestWorld world)
    {
        var scenes = world.World.Scenes;
        foreach (var scene in scenes.LoadedScenes)
            foreach (var root in scene.rootObjects.ToArray()) EngineObject.Destroy(root);
        foreach (var root in scenes.KeptAliveScene.rootObjects.ToArray()) EngineObject.Destroy(root);
        world.Step();
    }
}

/// <summary>The player record's free-gift and wheel fields, read at each use (loading replaces the record).</summary>
internal readonly struct PlayerRecordView
{
    private static cSaveDataComponent_Player.cSaveDataPlayer Record => Main.SaveDataPlayer!;
    public int GiftsReceived => Record.GetFreeGiftRecievedCount();
    public int InnerSpins => Record.GetNumberOfFreeGiftWheelSpins();
    public int OuterSpins => Record.GetNumberOfFreeGiftMultiplierSpins();
    public int Gems => Record.m_iCurrency;
}
