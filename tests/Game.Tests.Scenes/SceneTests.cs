/*
 * Boots the whole game inside a test world and checks what a launch leaves behind: registered
 * managers, pages, saved records, repeatable runs, allocations and event handlers. A test creates
 * a `TestWorld` first, because `GameSession` is built on its world and boots the app in it. After
 * that the tests read the game through static entry points such as `Main`, `GameSession.Flow` and
 * `Prefs`, which belong to the process and not to the test. Tests about a second launch end the
 * first session, call `Restart` on the same world and start a new session, so that what was saved
 * carries over.
 */
using System.Globalization;
using System.Reflection;
using Host;
using Zorvane;
using Zorvane.ZVSocial;

namespace Game.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the manager
/// slots, the preferences and the class-wide events are static, and two worlds alive at once would
/// overwrite one another's.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneTests
{
    /// <summary>Every manager the main scene and the loading scene register, by its locator slot.</summary>
    private static readonly (string Name, Func<object?> Slot)[] s_Managers =
    [
        ("ZorApp", () => Main.ZorApp), ("TimeManager", () => Main.TimeManager), ("DeepLinkManager", () => Main.DeepLinkManager),
        ("TweakablesManager", () => Main.TweakablesManager), ("RemoteDataManager", () => Main.RemoteDataManager),
        ("ZVMessageManager", () => Main.ZVMessageManager), ("AnalyticsManager", () => Main.AnalyticsManager),
        ("AdFrameworkInterface", () => Main.AdFrameworkInterface), ("AdFrameworkManager", () => Main.AdFrameworkManager),
        ("ZorStoreManager", () => Main.ZorStoreManager), ("AudioManager", () => Main.AudioManager), ("ExpManager", () => Main.ExpManager),
        ("ThemeManager", () => Main.ThemeManager), ("PopupManager", () => Main.PopupManager), ("UIManager", () => Main.UIManager),
        ("GameManager", () => Main.GameManager), ("TopBar", () => Main.TopBar), ("BottomBar", () => Main.BottomBar),
        ("ContinueScreen", () => Main.ContinueScreen), ("ResultScreen", () => Main.ResultScreen), ("SettingsScreen", () => Main.SettingsScreen),
        ("PrototypeGameManager", () => Main.PrototypeGameManager), ("CameraManager", () => Main.CameraManager),
        ("InputManager", () => Main.InputManager), ("SaveDataManager", () => Main.SaveDataManager),
        ("SaveDataComponentPlayer", () => Main.SaveDataComponentPlayer), ("SaveDataComponentStats", () => Main.SaveDataComponentStats),
        ("QualityManager", () => Main.QualityManager), ("GlobalTextParameters", () => Main.GlobalTextParameters),
        ("PrivacyScreen", () => Main.PrivacyScreen), ("RateMeManager", () => Main.RateMeManager),
        ("UserNotificationManager", () => Main.UserNotificationManager), ("FreeGiftManager", () => Main.FreeGiftManager),
        ("SocialPlayerManager", () => Main.SocialPlayerManager),
        ("GoogleServicesManager", () => Main.GoogleServicesManager), ("GameCenterManager", () => Main.GameCenterManager),
        ("GameCircleManager", () => Main.GameCircleManager), ("SaveDataComponentAchievements", () => Main.SaveDataComponentAchievements),
        ("VideoAdsManager", () => Main.VideoAdsManager), ("DebugConsole", () => Main.DebugConsole),
        ("UserHistoryManager", () => Main.UserHistoryManager), ("StoreScreen", () => Main.StoreScreen),
        ("StoreCTAHandler", () => Main.StoreCTAHandler), ("FreeGiftWheelScreen", () => Main.FreeGiftWheelScreen),
        ("NoAdScreen", () => Main.NoAdScreen), ("PickupManager", () => Main.PickupManager),
        ("FacebookManager", () => Main.FacebookManager),
    ];

    /// <summary>
    /// Checks the end state of one clean boot from several sides, so a manager, scene object or
    /// platform service that drops out of the start-up shows here rather than as an odd failure in
    /// a gameplay test.
    /// </summary>
    [Fact]
    public void The_app_boots_from_the_loading_scene_into_the_title_with_every_manager_registered()
    {
        using var world = new TestWorld();
        // The `using` declarations dispose in reverse order, so the session ends before the world
        // it runs on.
        using var session = new GameSession(world.World, seed: 1);

        Assert.Equal(cGameManager.eState.TITLE_SCREEN, GameSession.Flow.m_State);
        Assert.Equal(cPrototypeGameManager.eState.Intro, GameSession.Run.GetState());
        var scenes = world.World.Scenes;
        Assert.Equal(GameScenes.Main, scenes.ActiveScene.name);
        // A null lookup means the loading scene is gone, not merely inactive; what has to outlive
        // it sits in the kept-alive scene checked next.
        Assert.Null(scenes.GetSceneByName(GameScenes.Loading));
        // The first argument of `Assert.Subset` is the larger set: the kept-alive roots must
        // include these two names and may include others.
        Assert.Subset(scenes.KeptAliveScene.rootObjects.Select(o => o.name).ToHashSet(), new HashSet<string> { "SaveData", "QualityManager" });
        // The slots are held as functions, so they are read here, after the boot, and not when the
        // static table was built. Selecting the names makes a failure list the empty slots.
        Assert.Empty(s_Managers.Where(m => m.Slot() is null).Select(m => m.Name));
        var localisation = Assert.IsType<Device.Localisation.LocalisationPackage>(Zorvane.Platform.Platform.Localisation);
        Assert.Contains(Main.GlobalTextParameters!, localisation.ParameterProviders);
        Assert.True(Main.CameraManager!.m_MainCamera!.sceneObject.activeInHierarchy);
        Assert.Equal(5, GameSession.Run.m_ObstacleSpawner!.m_DifficultyData.Count);
        Assert.Equal((1, "1.0 (1)"), (Main.ZorApp!.GetP4Version(), Main.ZorApp.GetBundleVersion()));
        Assert.True(SceneObject.Find("CrashReports")!.GetComponent<CrashReportInit>()!.m_Initialised);
        var attribution = Assert.IsType<Device.Attribution.JournalAttributionClient>(Zorvane.Platform.Platform.Attribution);
        Assert.True(attribution.IsTracking);
        Assert.IsType<cLocalNotificationRules>(Main.UserNotificationManager!.GetLocalNotificationRules());
        Assert.NotNull(Main.RateMeManager!.GetRateMeRules());
        // The cross-promotion player reads its locations from the shipped "xpro" item.
        Assert.Single(SceneObject.Find("CrossPromoVideoPlayer")!.GetComponent<Zorvane.RemoteData.cCrossPromoVideoLocations>()!.m_Locations);
        Assert.Empty(CollaboratorCheck.FindMissing(scenes.ActiveScene));
        // Looks through the log of the whole boot, so it also catches a complaint from an object
        // that no longer exists when the active scene is inspected.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("is missing its collaborator", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>Five completed runs and a new best score, then the title is entered again: whether the rate prompt was requested.</summary>
    private static bool RatePromptAfterAGoodMoment(TestWorld world)
    {
        // Sets the run count directly instead of playing. The score is raised from the current
        // best, so it is a new best on the second launch too, whatever the first one saved. The
        // prompt is read one frame after the title is entered.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 5;
        Main.SaveDataPlayer!.TrySetHighScore(Main.SaveDataPlayer.GetHighScore() + 100);
        GameSession.Flow.StartState(cGameManager.eState.TITLE_SCREEN, false);
        world.Step();
        return Main.PopupManager!.m_CurrentPopup == cPopupManager.ePopup.RATE_ME_SCREEN_TITLE;
    }

    /// <summary>
    /// Gives both launches the same good moment, so the launch count is what separates the refused
    /// prompt from the shown one.
    /// </summary>
    [Fact]
    public void The_rate_prompt_shows_at_the_title_after_a_good_moment_from_the_second_launch_on()
    {
        using var world = new TestWorld();
        using (new GameSession(world.World, seed: 1))
        {
            Assert.False(RatePromptAfterAGoodMoment(world));
        }
        // The first session has to be disposed before this point; the restart keeps the saved
        // data, which is how the next session knows it is not the first.
        world.Restart();
        using var session = new GameSession(world.World, seed: 1);

        Assert.True(RatePromptAfterAGoodMoment(world));
        Assert.Equal(Main.ZorApp!.GetP4Version(), Prefs.GetInt(cRateMeManager.m_RateMeVersionKey));
        // The good moment was used: the next title entry asks for a new one.
        Main.PopupManager!.HidePopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, false);
        // The answer goes straight to the manager, since no button is tapped. The title is then
        // entered without a new best score, so a prompt now could come only from the moment
        // already used.
        Main.RateMeManager!.PlayerResponse_Later();
        GameSession.Flow.StartState(cGameManager.eState.TITLE_SCREEN, false);
        world.Step();
        Assert.Equal(cPopupManager.ePopup.NOT_SHOWN, Main.PopupManager.m_CurrentPopup);
    }

    /// <summary>
    /// Follows one achievement from the game to the platform service and through the save into a
    /// second launch.
    /// </summary>
    [Fact]
    public void The_booted_game_signs_in_through_its_agent_and_loads_its_achievement_record_again_on_the_next_launch()
    {
        using var world = new TestWorld();
        using (var session = new GameSession(world.World, seed: 1))
        {
            var agent = Assert.IsType<cGoogleServicesManager>(cNativeSocial.Agent);
            Assert.Same(Main.GoogleServicesManager, agent);
            Assert.NotNull(Main.SaveDataAchievements);
            var services = session.Device.Android.GameServices;
            // The account must exist before the login action, which has nobody to sign in
            // otherwise.
            services.Account = new Device.Java.GameServicesAccount("P1", "Zed");

            agent.DoLogInButtonAction();
            session.Step();
            Assert.True(agent.IsLoggedIn());
            Assert.True(Main.SocialPlayerManager!.GetMe().IsConnectedToSocialService(eSocialType.SOCIAL_NATIVE));
            // Progress is given as a fraction and kept as a percentage: 0.5 for ACHIEVEMENT_2
            // reaches the service as 50 and is read back after the restart as 50 at index 1.
            Main.SaveDataComponentAchievements!.SetAchievementProgress(cSaveDataComponent_Achievements.cAchievements.eAchievements.ACHIEVEMENT_2, 0.5f, true);
            Main.SaveDataManager!.SaveGame();
            Assert.Equal(new Dictionary<string, double> { ["achievement_2_ID"] = 50 }, services.Achievements);
            // An object that is absent and one that is present but inactive both count as switched
            // off.
            Assert.False(SceneObject.Find("GameCircleManager")?.activeSelf ?? false);
        }

        // The second launch may stop at the studio's message before the title, so its frames are stepped by hand.
        world.Restart();
        using (GameSession.Start(world.World, seed: 1))
        {
            world.Step(120);
            Assert.True(cNativeSocial.AgentSet);
            // The agent is signed out on this launch, so the 50 checked next comes from the saved
            // record and not from a fresh login.
            Assert.False(cNativeSocial.Agent.IsLoggedIn());
            Assert.Equal(50f, Main.SaveDataAchievements!.m_AchievementProgressData[1]);
            Assert.Equal(1, Prefs.GetInt(cGoogleServicesManager.m_GPGSFirstTimeKey));
        }
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_booted_game_has_every_page_of_the_registry_and_the_title_shows_its_buttons_where_a_player_taps()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 1);
        world.Step(60);

        var pages = Main.UIManager!;
        // Compares two sequences, so the pages must match the registry in order as well as in
        // content.
        Assert.Equal(PageRegistry.InThisBuild().Select(p => p.Page), pages.m_PageList.Select(p => p.m_Page));
        // An entry without a script passes. Otherwise the script may sit on any object of the
        // page, inactive ones included, and a subclass of it counts.
        Assert.All(PageRegistry.InThisBuild(), entry => Assert.True(entry.Script is null
            || pages.TryGetPage(entry.Page)!.GetComponentsInChildren<Component>(true).Any(entry.Script.IsInstanceOfType), entry.Page.ToString()));
        // The rectangle reads x, y, width, height from the bottom left: 260 + 560 / 2 = 540 is the
        // middle of 1080, and 780 + 200 / 2 = 880 is 80 below 960.
        var dump = world.World.DumpUI();
        // On the 1080 x 1920 screen the canvas is the reference screen: the play button sits 80 units below the centre.
        Assert.Contains("/UI/TITLE_SCREEN/Page/PlayButton rect=(260,780,560,200) text=\"Play\" interactable=true", dump);
        Assert.Contains("/UI/BOTTOM_BAR_SCREEN/Page/ButtonRow/SettingsButton", dump);
        Assert.Contains("/UI/TOP_BAR_SCREEN/Page/Bar/CurrencyHolder/CurrencyText", dump);
        // The settings page exists in the page list checked above, so its absence here shows that
        // the dump leaves out pages that are not shown.
        Assert.DoesNotContain("/UI/SETTINGS_SCREEN/", dump);
    }

    /// <summary>
    /// Plays in a world of its own and seeds both world and session, so two calls with one seed
    /// share nothing but that seed.
    /// </summary>
    private static (RunResult Run, string Hash) PlayOneRun(int seed)
    {
        using var world = new TestWorld(seed: seed);
        using var session = new GameSession(world.World, seed);
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 12f };
        // The cap is 3,600 frames, a minute at 60 frames a second; a run still going then fails
        // the `Done` check instead of hanging the test.
        player.Play(frameCap: 60 * 60);
        Assert.True(player.Done);
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Error);
        // Sixteen hexadecimal digits keep leading zeros, so hashes have one width in failure
        // messages.
        return (Assert.Single(player.Results), player.EndStateHash().ToString("x16", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_seeded_run_of_the_automatic_player_ends_in_a_death_and_repeats_exactly()
    {
        var first = PlayOneRun(7);
        var again = PlayOneRun(7);
        var other = PlayOneRun(8);

        Assert.StartsWith("obstacle", first.Run.EndedBy);
        Assert.Equal(1, first.Run.Deaths);
        Assert.True(first.Run.Score > 0 && first.Run.WallSwitches >= 3, first.Run.Describe());
        Assert.Equal(first, again);
        // Guards the equality above: a hash that ignored the run would pass that check but give
        // seed 8 the same value as seed 7.
        Assert.NotEqual(first.Hash, other.Hash);
    }

    [Fact]
    public void Gameplay_frames_allocate_nothing_after_warm_up()
    {
        using var world = new TestWorld();
        using var session = new GameSession(world.World, seed: 3);
        // Past the tutorial runs, and a ship that survives what it meets, so every frame is a gameplay frame.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10;
        GameSession.Ship.m_GodMode = true;
        GameSession.Flow.StartState(cGameManager.eState.PLAYING, false);
        // Lets work done only on first use happen before the measurement.
        world.Step(1200);
        // The state is checked before and after measuring, because frames spent on another screen
        // would say nothing about gameplay.
        Assert.Equal(cPrototypeGameManager.eState.Gameplay, GameSession.Run.GetState());

        // A long stretch makes small leaks plain: one 24-byte object a frame would add up to
        // 24,000 bytes.
        long allocated = Allocations.Least(() => world.Step(1000));

        Assert.Equal(0, allocated);
        Assert.Equal(cPrototypeGameManager.eState.Gameplay, GameSession.Run.GetState());
    }

    /// <summary>
    /// Every class-wide event of the game with the handlers it holds beyond its empty default one (a handler whose body
    /// does nothing), as "Type.Event: n".
    /// </summary>
    private static List<string> SubscribedClassWideEvents()
    {
        // `DeclaredOnly` leaves inherited events to the type that declares them, so an event is
        // reported once.
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in typeof(Main).Assembly.GetTypes())
        {
            foreach (var e in type.GetEvents(Static))
            {
                // A field-like event keeps its list in a field of its own name; one with its own accessors in "s_" + name.
                var field = type.GetField(e.Name, Static) ?? type.GetField("s_" + e.Name, Static);
                // Fails instead of skipping the event, since a list that cannot be found could
                // hide a handler left behind.
                Assert.True(field is not null, "no handler list found for " + type.Name + "." + e.Name);
                var handlers = ((Delegate?)field.GetValue(null))?.GetInvocationList() ?? [];
                int live = handlers.Count(h => !IsEmptyHandler(h));
                // No handler, or a single empty one, counts as unsubscribed. Two empty ones are
                // still reported, as something was added to the default. The number printed is the
                // full list: a default plus one real handler gives 2.
                bool onlyDefault = live == 0 && handlers.Length <= 1;
                if (!onlyDefault) found.Add(type.Name + "." + e.Name + ": " + handlers.Length);
            }
        }
        return found;
    }

    /// <summary>
    /// Reads the method's IL: a body made only of `nop` (0x00) and `ret` (0x2A) does nothing, and
    /// debug builds emit the `nop`. A method without an IL body counts as a real handler.
    /// </summary>
    private static bool IsEmptyHandler(Delegate handler) =>
        handler.Method.GetMethodBody()?.GetILAsByteArray() is { } il && il.All(op => op is 0x00 or 0x2A);

    /// <summary>
    /// Looks for a known subscription first, so that the empty list at the end cannot come from a
    /// search that finds nothing.
    /// </summary>
    [Fact]
    public void A_disposed_world_leaves_no_handler_on_any_class_wide_event_of_the_game()
    {
        using var world = new TestWorld();
        using (var session = new GameSession(world.World, seed: 1))
        {
            // The booted app listens to the class-wide events, and the check sees it.
            Assert.Contains(SubscribedClassWideEvents(), e => e.StartsWith("cDeepLinkManager.OnDeepLinkReceived", StringComparison.Ordinal));
            // The world goes while the session is still open; the handlers are counted only after
            // both have been disposed.
            world.World.Dispose();
        }

        Assert.Empty(SubscribedClassWideEvents());
        Assert.DoesNotContain(world.Log.Entries, e => e.Type == LogType.Exception);
    }
}
