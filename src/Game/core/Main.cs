using System.Reflection;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.Store;
using Zorvane.UI;
using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// The game's static service locator: one reference per manager, each set by that manager when it is created
/// (or when its page is initialised), and a few shortcuts computed at every call. Nothing else looks a manager
/// up, and nothing here creates one. Its set-up runs once, before the first registration.
/// </summary>
public static class Main
{
    private static bool s_SetUp;

    /// <summary>The first script registered for each type through <see cref="ClassInitialised"/>.</summary>
    public static Dictionary<Type, object> m_InitialisedClasses { get; private set; } = new();

    /// <summary>The accumulated registration journal of <see cref="ClassInitialised"/>.</summary>
    public static string m_ScriptExecutionDebugMessage { get; private set; } = string.Empty;

    public static ZorApp? ZorApp { get; set { SetUp(); field = value; } }
    public static cUIManager? UIManager { get; set { SetUp(); field = value; } }
    public static cCurrencyDealer? Coins { get; set { SetUp(); field = value; } }
    public static cSimpleStoreItem? NoAds { get; set { SetUp(); field = value; } }
    public static cNoAdScreen? NoAdScreen { get; set { SetUp(); field = value; } }
    public static cFTUEScreen? FTUEScreen { get; set { SetUp(); field = value; } }
    public static cGameManager? GameManager { get; set { SetUp(); field = value; } }
    public static cTimeManager? TimeManager { get; set { SetUp(); field = value; } }
    public static cAudioManager? AudioManager { get; set { SetUp(); field = value; } }
    public static cInputManager? InputManager { get; set { SetUp(); field = value; } }
    public static cPopupManager? PopupManager { get; set { SetUp(); field = value; } }
    public static cThemeManager? ThemeManager { get; set { SetUp(); field = value; } }
    public static cPrivacyScreen? PrivacyScreen { get; set { SetUp(); field = value; } }
    public static cRateMeManager? RateMeManager { get; set { SetUp(); field = value; } }
    public static cSimpleStoreItem? CoinDoubler { get; set { SetUp(); field = value; } }
    public static cPickupManager? PickupManager { get; set { SetUp(); field = value; } }
    public static cCameraManager? CameraManager { get; set { SetUp(); field = value; } }
    public static cSettingsScreen? SettingsScreen { get; set { SetUp(); field = value; } }
    public static cQualityManager? QualityManager { get; set { SetUp(); field = value; } }
    public static cDeepLinkManager? DeepLinkManager { get; set { SetUp(); field = value; } }
    public static cZorStoreManager? ZorStoreManager { get; set { SetUp(); field = value; } }
    public static cFreeGiftManager? FreeGiftManager { get; set { SetUp(); field = value; } }
    public static cVideoAdsManager? VideoAdsManager { get; set { SetUp(); field = value; } }
    public static cFacebookManager? FacebookManager { get; set { SetUp(); field = value; } }
    public static cSaveDataManager? SaveDataManager { get; set { SetUp(); field = value; } }
    public static cChallengeManager? ChallengeManager { get; set { SetUp(); field = value; } }
    public static ZVMessageManager? ZVMessageManager { get; set { SetUp(); field = value; } }
    public static cBoundedCurrencyDealer? LockerKeys { get; set { SetUp(); field = value; } }
    public static cDebugConsoleManager? DebugConsole { get; set { SetUp(); field = value; } }
    public static cCharacterManager? CharacterManager { get; set { SetUp(); field = value; } }
    public static cAnalyticsManager? AnalyticsManager { get; set { SetUp(); field = value; } }
    public static cFreeCoinsManager? FreeCoinsManager { get; set { SetUp(); field = value; } }
    public static cSingleSelectionCategory? Characters { get; set { SetUp(); field = value; } }
    public static cTweakablesManager? TweakablesManager { get; set { SetUp(); field = value; } }
    public static cGameCircleManager? GameCircleManager { get; set { SetUp(); field = value; } }
    public static cGameCenterManager? GameCenterManager { get; set { SetUp(); field = value; } }
    public static cRemoteDataManager? RemoteDataManager { get; set { SetUp(); field = value; } }
    public static AdFrameworkManager? AdFrameworkManager { get; set { SetUp(); field = value; } }
    public static cUserHistoryManager? UserHistoryManager { get; set { SetUp(); field = value; } }
    public static cUIBackButtonManager? BackButtonManager { get; set { SetUp(); field = value; } }
    public static cSocialPlayerManager? SocialPlayerManager { get; set { SetUp(); field = value; } }
    public static cRemoteVariantHelper? RemoteVariantHelper { get; set { SetUp(); field = value; } }
    /// <summary>Set when the advert bridge is created and cleared again when it is destroyed.</summary>
    public static AdFrameworkInterface? AdFrameworkInterface { get; set { SetUp(); field = value; } }
    public static cPrototypeGameManager? PrototypeGameManager { get; set { SetUp(); field = value; } }
    public static cCrossPromoVideoPlayer? CrossPromoVideoPlayer { get; set { SetUp(); field = value; } }
    public static cGoogleServicesManager? GoogleServicesManager { get; set { SetUp(); field = value; } }
    /// <summary>The text-parameter manager; a later one takes it only when the one held is gone (see its creation).</summary>
    public static cGlobalTextParametersManager? GlobalTextParameters { get; set { SetUp(); field = value; } }
    public static cSaveDataComponent_Stats? SaveDataComponentStats { get; set { SetUp(); field = value; } }
    public static cRemoteDataObjectManager? RemoteDataObjectManager { get; set { SetUp(); field = value; } }
    public static cUserNotificationManager? UserNotificationManager { get; set { SetUp(); field = value; } }
    public static cSaveDataComponent_Player? SaveDataComponentPlayer { get; set { SetUp(); field = value; } }
    public static cSaveDataComponent_Achievements? SaveDataComponentAchievements { get; set { SetUp(); field = value; } }
    public static cExperienceManager? ExpManager { get; set { SetUp(); field = value; } }
    public static cStoreCTAHandler? StoreCTAHandler { get; set { SetUp(); field = value; } }
    public static cFreeGiftWheelScreen? FreeGiftWheelScreen { get; set { SetUp(); field = value; } }
    public static cStoreScreen? StoreScreen { get; set { SetUp(); field = value; } }
    public static cBottomBarScreen? BottomBar { get; set { SetUp(); field = value; } }
    public static cTopBarScreen? TopBar { get; set { SetUp(); field = value; } }
    public static cResultsScreen? ResultScreen { get; set { SetUp(); field = value; } }
    public static cContinueScreen? ContinueScreen { get; set { SetUp(); field = value; } }
    public static cHUDFPS? HUDFPS { get; set { SetUp(); field = value; } }

    /// <summary>The current player record, or null while its component holds none. Fetch it at every use: loading replaces it.</summary>
    public static cSaveDataComponent_Player.cSaveDataPlayer? SaveDataPlayer => SaveDataComponentPlayer!.m_SaveData as cSaveDataComponent_Player.cSaveDataPlayer;

    /// <summary>The current run-statistics record, or null while its component holds none.</summary>
    public static cSaveDataComponent_Stats.cSaveDataStats? SaveDataStats => SaveDataComponentStats!.m_SaveData as cSaveDataComponent_Stats.cSaveDataStats;

    /// <summary>The current achievement record, or null.</summary>
    public static cSaveDataComponent_Achievements.cSaveDataAchievements? SaveDataAchievements => SaveDataComponentAchievements!.GetSaveData();

    /// <summary>The run manager's ship.</summary>
    public static cPlayer? Player => PrototypeGameManager!.m_Player;

    /// <summary>The run manager's gameplay configuration.</summary>
    public static cGameplayConfiguration? GameConfig => PrototypeGameManager!.m_Configuration;

    /// <summary>The inventory item id of the no-ads good.</summary>
    public static string NoAdsItemID => ZorStore.REMOVE_ADVERTS_01_ITEM_ID;

    /// <summary>Whether the store reports the no-ads good as owned (a balance above 0).</summary>
    public static bool NoAdsItemOwned => ZorStoreManager!.GetItemBalance(NoAdsItemID) > 0;

    /// <summary>Records the first script of each type and journals every registration (a developer aid).</summary>
    public static void ClassInitialised(object script)
    {
        SetUp();
        var type = script.GetType();
        if (m_InitialisedClasses.TryGetValue(type, out var earlier))
            Log.Error("Class " + script + " already initialised -> " + earlier);
        else
            m_InitialisedClasses[type] = script;
        m_ScriptExecutionDebugMessage += "[" + Time.frameCount + "] " + script + "\n";
    }

    public static void ShowScriptExecutionDebugMessage()
    {
        SetUp();
        Log.Warning(m_ScriptExecutionDebugMessage);
    }

    public static void Debug(object obj, bool all)
    {
        SetUp();
        cDebugMenu.AddDebugClass(obj.GetType(), obj, all);
    }

    /// <summary>
    /// The static set-up: empty diagnostics, and the engine's global random generator seeded with the millisecond
    /// of the current local time, so every draw from it follows from that seed.
    /// </summary>
    private static void SetUp()
    {
        if (s_SetUp) return;
        s_SetUp = true;
        m_InitialisedClasses = new Dictionary<Type, object>();
        m_ScriptExecutionDebugMessage = string.Empty;
        EngineRandom.InitState(WallClock.LocalNow.Millisecond);
    }

    /// <summary>Clears every reference and lets the set-up run again at the next registration (between tests).</summary>
    public static void Reset()
    {
        const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Static;
        foreach (var property in typeof(Main).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (property.SetMethod is not { IsPublic: true }) continue;
            typeof(Main).GetField("<" + property.Name + ">k__BackingField", Flags)?.SetValue(null, null);
        }
        s_SetUp = false;
        m_InitialisedClasses = new Dictionary<Type, object>();
        m_ScriptExecutionDebugMessage = string.Empty;
    }
}
