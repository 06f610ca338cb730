using System.Diagnostics.CodeAnalysis;
using Zorvane.ZVSocial;

namespace Zorvane.SaveData;

/// <summary>
/// The player's save component and its record: settings, high score and daily best, gems, level and experience,
/// free-gift and reward-wheel state, ship and trail themes, challenge progress and the session stamps.
/// </summary>
public class cSaveDataComponent_Player : cSaveDataComponent
{
    /// <summary>The preference that keeps the local date and time of the first boot; nothing reads it.</summary>
    private const string FirstBootTimeKey = "FirstBootTime";

    /// <summary>The ad library's currency of offer-wall rewards.</summary>
    private const string OfferWallCurrency = "offerwall_gems";

    /// <summary>Indices into <see cref="cSaveDataPlayer.m_PlayerSettings"/>.</summary>
    public enum ePlayerSettings
    {
        PLAYER_SETTING_RESERVED = 0,
        PLAYER_HAS_DISBLED_AUDIO = 1,
        PLAYER_HAS_ENABLED_REPLAYKIT = 2,
        PLAYER_HAS_LIKED_FB_PAGE = 3,
        PLAYER_HAS_DISBLED_SFX = 4,
        PLAYER_HAS_HAPTIC_DISABLED = 5,
        PLAYER_SETTINGS_COUNT = 6,
    }

    /// <summary>The unlock state and watched videos of one ship or trail theme.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Player+cThemeSaveData")]
    public class cThemeSaveData
    {
        public bool m_bUnlocked;
        public int m_iVideosWatched;
        public string m_sID;

        public cThemeSaveData(string id) => m_sID = id;
    }

    /// <summary>The player record. Its fields are written in declaration order under their names.</summary>
    [Serializable]
    [NrbfRecord("cSaveDataComponent_Player+cSaveDataPlayer")]
    public class cSaveDataPlayer : cSaveData
    {
        public const int m_NumPlayerSettings = 50;

        public bool[] m_PlayerSettings;
        public int m_HighScore;
        public string? m_FirstSessionTimeStamp;
        public string? m_TimeStamp;
        /// <summary>Unix seconds of the last collected free gift; -1 = never.</summary>
        public int m_LastFreeGiftGiven;
        public int m_LastFreeGiftIndex;
        public int m_FreeGiftsRecieved;
        public int m_nFreeCoinsThreshold;
        public int m_nFreeCoinsGameCount;
        /// <summary>Offer-wall gems received and not yet credited.</summary>
        public int m_nOfferWallGems;
        public int m_iNumberOfFreeGiftWheelSpins;
        public int m_iNumberOfFreeGiftMultiplierSpins;
        public int m_iFreeGiftInnerRewardIndex;
        public int m_iFreeGiftOuterRewardIndex;
        /// <summary>Id of the equipped ship theme; empty = the default theme.</summary>
        public string m_sCurrentShipTheme;
        public string m_sCurrentTrailTheme;
        public List<cThemeSaveData> m_ShipThemeSaves;
        public List<cThemeSaveData> m_TrailThemeSaves;
        public List<int> m_iCompletedChallenges;
        public int m_iCurrentChallenge;
        public int m_iNumChallengeSetsCompleted;
        /// <summary>The saved gem count.</summary>
        public int m_iCurrency;
        public int m_iLevel;
        public int m_iLevelExperience;
        public int m_DailyHighscore;
        /// <summary>Local day of the year (1 to 366) of the daily best; -1 = none.</summary>
        public int m_DailyHighscoreDay;
        public bool m_bSeenShipStoreCTA;
        public bool m_bSeenTrailStoreCTA;

        public cSaveDataPlayer() => ResetToDefault();

        /// <summary>The theme lists that size the theme saves: those of the player component's theme manager.</summary>
        private static cThemeManager? Themes => Main.SaveDataComponentPlayer?.m_ThemeManager;

        private static int Today => WallClock.LocalNow.DayOfYear;

        public bool SeenShipStoreCTA
        {
            get => m_bSeenShipStoreCTA;
            set => m_bSeenShipStoreCTA = value;
        }

        public bool SeenTrailStoreCTA
        {
            get => m_bSeenTrailStoreCTA;
            set => m_bSeenTrailStoreCTA = value;
        }

        private static bool IsSetting(ePlayerSettings setting) => setting >= 0 && setting < ePlayerSettings.PLAYER_SETTINGS_COUNT;

        public bool GetPlayerSetting(ePlayerSettings setting) => IsSetting(setting) && m_PlayerSettings[(int)setting];

        /// <summary>Stores a setting flag and saves the game; indices outside the settings change nothing.</summary>
        public void SetPlayerSetting(ePlayerSettings setting, bool value)
        {
            if (!IsSetting(setting)) return;
            m_PlayerSettings[(int)setting] = value;
            Main.SaveDataManager?.SaveGame();
        }

        public int GetHighScore() => m_HighScore;

        /// <summary>A better score becomes the high score and counts as a good moment for the rate prompt.</summary>
        public void TrySetHighScore(int score)
        {
            if (score > m_HighScore)
            {
                m_HighScore = score;
                Main.RateMeManager?.GetRateMeRules()?.SetHasPassedAdditionalConditions(true);
            }
            // The only place where the best score reaches the roster and, through it, the platform agent.
            if (cNativeSocial.AgentSet) Main.SocialPlayerManager?.UpdateMyScore(m_HighScore, "Main", 0, 0);
        }

        /// <summary>Today's best; a best stored on another local day of the year reads as 0 and is reset by the read.</summary>
        public int GetDailyHighscore()
        {
            int today = Today;
            if (today == m_DailyHighscoreDay) return m_DailyHighscore;
            m_DailyHighscore = 0;
            m_DailyHighscoreDay = today;
            return 0;
        }

        public void TrySetDailyHighscore(int newHighscore)
        {
            int today = Today;
            if (today != m_DailyHighscoreDay)
            {
                m_DailyHighscore = 0;
                m_DailyHighscoreDay = today;
            }
            if (newHighscore > m_DailyHighscore) m_DailyHighscore = newHighscore;
        }

        public int GetDailyHighscoreDay() => m_DailyHighscoreDay;
        public void SetDailyHighscoreDay(int day) => m_DailyHighscoreDay = day;

        public void GetLastFreeGiftData(out int lastGivenTime, out int timeSinceLastGift, out int lastGivenIndex)
        {
            lastGivenTime = m_LastFreeGiftGiven;
            timeSinceLastGift = TimeStamps.UnixNow() - m_LastFreeGiftGiven;
            lastGivenIndex = m_LastFreeGiftIndex;
        }

        /// <summary>Records a collected free gift now, with the interval index used, and saves the game.</summary>
        public void SetLastFreeGiftData(int lastGivenIndex)
        {
            m_LastFreeGiftIndex = lastGivenIndex;
            m_LastFreeGiftGiven = TimeStamps.UnixNow();
            Main.SaveDataManager?.SaveGame();
        }

        public void IncreaseFreeGiftRecieved() => m_FreeGiftsRecieved = Counts.Add(m_FreeGiftsRecieved, 1);
        public int GetFreeGiftRecievedCount() => m_FreeGiftsRecieved;

        public int GetFreeCoinsGameCount() => m_nFreeCoinsGameCount;
        public void ResetFreeCoinsGameCount() => m_nFreeCoinsGameCount = 0;
        public void IncreaseFreeCoinsGameCount() => m_nFreeCoinsGameCount = Counts.Add(m_nFreeCoinsGameCount, 1);
        public int GetFreeCoinsThreshold() => m_nFreeCoinsThreshold;
        public void SetFreeCoinsThreshold(int threshold) => m_nFreeCoinsThreshold = threshold;

        public void AddOfferWallGems(int nValue) => m_nOfferWallGems = Counts.Add(m_nOfferWallGems, nValue);
        public int GetOfferWallGemCount() => m_nOfferWallGems;

        public int ConsumeOfferWallGems()
        {
            int gems = m_nOfferWallGems;
            m_nOfferWallGems = 0;
            return gems;
        }

        public int GetNumberOfFreeGiftWheelSpins() => m_iNumberOfFreeGiftWheelSpins;
        public void IncreaseNumberOfFreeGiftWheelSpins() => m_iNumberOfFreeGiftWheelSpins = Counts.Add(m_iNumberOfFreeGiftWheelSpins, 1);
        public int GetNumberOfFreeGiftMultiplierSpins() => m_iNumberOfFreeGiftMultiplierSpins;
        public void IncreaseNumberOfFreeGiftMultiplierSpins() => m_iNumberOfFreeGiftMultiplierSpins = Counts.Add(m_iNumberOfFreeGiftMultiplierSpins, 1);
        public int GetFreeGiftInnerRewardIndex() => m_iFreeGiftInnerRewardIndex;
        public void SetFreeGiftRewardInnerIndex(int index) => m_iFreeGiftInnerRewardIndex = index;
        public int GetFreeGiftOuterRewardIndex() => m_iFreeGiftOuterRewardIndex;
        public void SetFreeGiftRewardOuterIndex(int index) => m_iFreeGiftOuterRewardIndex = index;

        /// <summary>Stamps the first session once; a record that has a stamp keeps it.</summary>
        public void CreateFirstSessionTimeStamp()
        {
            if (string.IsNullOrEmpty(m_FirstSessionTimeStamp)) m_FirstSessionTimeStamp = TimeStamps.LocalNow();
        }

        public string? GetFirstSessionTimeStamp() => m_FirstSessionTimeStamp;

        public void CreateTimeStamp() => m_TimeStamp = TimeStamps.LocalNow();

        public string? GetTimeStamp() => m_TimeStamp;

        public List<cThemeSaveData> GetShipThemesList() => m_ShipThemeSaves;
        public List<cThemeSaveData> GetTrailThemesList() => m_TrailThemeSaves;
        public string GetCurrentShipTheme() => m_sCurrentShipTheme;
        public string GetCurrentTrailTheme() => m_sCurrentTrailTheme;
        public void SetCurrentShipTheme(cShipTheme theme) => m_sCurrentShipTheme = theme.m_sID;
        public void SetCurrentTrailTheme(cTrailTheme theme) => m_sCurrentTrailTheme = theme.m_sID;
        public void UnlockShipTheme(cShipTheme theme) => Unlock(m_ShipThemeSaves, theme.m_sID);
        public void UnlockTrailTheme(cTrailTheme theme) => Unlock(m_TrailThemeSaves, theme.m_sID);

        /// <summary>Unlocks the first save, in list order, that is still locked and has the id.</summary>
        private static void Unlock(List<cThemeSaveData> saves, string id)
        {
            var save = Find(saves, id, lockedOnly: true);
            if (save is not null) save.m_bUnlocked = true;
        }

        private static cThemeSaveData? Find(List<cThemeSaveData> saves, string id, bool lockedOnly)
        {
            foreach (var save in saves)
            {
                if (save is not null && save.m_sID == id && !(lockedOnly && save.m_bUnlocked)) return save;
            }
            return null;
        }

        public int GetLevel() => m_iLevel;
        public void SetLevel(int level) => m_iLevel = level;
        public int GetLevelExperience() => m_iLevelExperience;
        public void SetLevelExperience(int experience) => m_iLevelExperience = experience;

        public int GetNumberOfChallengeSetsCompleted() => m_iNumChallengeSetsCompleted;
        public void IncrementNumberOfChallengeSetsCompleted() => m_iNumChallengeSetsCompleted = Counts.Add(m_iNumChallengeSetsCompleted, 1);
        public int GetCurrentChallengeIndex() => m_iCurrentChallenge;
        public void SetCurrentChallengeIndex(int index) => m_iCurrentChallenge = index;
        public List<int> GetCompletedChallenges() => m_iCompletedChallenges;

        public void AddChallengeToCompletedChallengeList(int index)
        {
            if (!m_iCompletedChallenges.Contains(index)) m_iCompletedChallenges.Add(index);
        }

        public void ClearCompletedChallengeList() => m_iCompletedChallenges.Clear();

        public int GetCurrency() => m_iCurrency;
        public void SetCurrency(int currency) => m_iCurrency = currency;

        /// <summary>The record of a fresh install, with one locked save per theme of the theme manager's lists.</summary>
        [MemberNotNull(nameof(m_PlayerSettings), nameof(m_sCurrentShipTheme), nameof(m_sCurrentTrailTheme),
            nameof(m_ShipThemeSaves), nameof(m_TrailThemeSaves), nameof(m_iCompletedChallenges))]
        public void ResetToDefault()
        {
            m_PlayerSettings = new bool[m_NumPlayerSettings];
            m_FirstSessionTimeStamp = null;
            m_TimeStamp = null;
            m_LastFreeGiftGiven = -1;
            m_LastFreeGiftIndex = -1;
            m_nFreeCoinsThreshold = -1;
            m_iFreeGiftInnerRewardIndex = -1;
            m_iFreeGiftOuterRewardIndex = -1;
            m_DailyHighscoreDay = -1;
            m_FreeGiftsRecieved = 0;
            m_HighScore = 0;
            m_nFreeCoinsGameCount = 0;
            m_nOfferWallGems = 0;
            m_iNumberOfFreeGiftWheelSpins = 0;
            m_iNumberOfFreeGiftMultiplierSpins = 0;
            m_iCurrentChallenge = 0;
            m_iNumChallengeSetsCompleted = 0;
            m_iCurrency = 0;
            m_iLevelExperience = 0;
            m_DailyHighscore = 0;
            m_iLevel = 1;
            m_sCurrentShipTheme = string.Empty;
            m_sCurrentTrailTheme = string.Empty;
            m_bSeenShipStoreCTA = false;
            m_bSeenTrailStoreCTA = false;
            m_iCompletedChallenges = new List<int>();
            m_ShipThemeSaves = NewSaves(Themes?.m_ShipThemes);
            m_TrailThemeSaves = NewSaves(Themes?.m_TrailThemes);
        }

        /// <summary>One locked save per theme, in the list's order.</summary>
        private static List<cThemeSaveData> NewSaves(IReadOnlyList<cBaseTheme>? themes)
        {
            var saves = new List<cThemeSaveData>(themes?.Count ?? 0);
            if (themes is null) return saves;
            foreach (var theme in themes) saves.Add(new cThemeSaveData(theme.m_sID));
            return saves;
        }

        /// <summary>
        /// The repair pass for records written by older builds or damaged on the way: missing lists become empty, empty
        /// entries of a theme list (which hold nothing) are removed, every theme of the theme manager's lists without a
        /// save gets a locked one, a settings array shorter than the settings is lengthened (its flags kept) so no
        /// setting reads past its end, and counts no play can make (fewer than no gems, experience, offer-wall gems,
        /// completed challenge sets, wheel spins or videos watched for a theme, a level below 1) become the least they can be. Saves of themes the lists no longer hold, and an equipped id of such a theme, are
        /// kept as stored: a later build may bring the theme back, and until then the theme manager equips the default.
        /// </summary>
        public void FixSaveData()
        {
            if (m_PlayerSettings is null) m_PlayerSettings = new bool[m_NumPlayerSettings];
            else if (m_PlayerSettings.Length < m_NumPlayerSettings) Array.Resize(ref m_PlayerSettings, m_NumPlayerSettings);
            var themes = Themes;
            m_ShipThemeSaves ??= new List<cThemeSaveData>();
            m_TrailThemeSaves ??= new List<cThemeSaveData>();
            m_ShipThemeSaves.RemoveAll(static save => save is null);
            m_TrailThemeSaves.RemoveAll(static save => save is null);
            m_sCurrentShipTheme ??= string.Empty;
            m_sCurrentTrailTheme ??= string.Empty;
            if (themes is not null)
            {
                // By id, whatever the lengths: a kept save of a theme no longer listed must not stand in for a listed
                // theme's own, or that theme could never be unlocked (its price paid for nothing, a default on sale).
                AddMissingSaves(m_ShipThemeSaves, themes.m_ShipThemes);
                AddMissingSaves(m_TrailThemeSaves, themes.m_TrailThemes);
            }
            m_iCompletedChallenges ??= new List<int>();
            m_iCurrency = Math.Max(m_iCurrency, 0);
            m_nOfferWallGems = Math.Max(m_nOfferWallGems, 0);
            m_iLevel = Math.Max(m_iLevel, 1);
            m_iLevelExperience = Math.Max(m_iLevelExperience, 0);
            m_iNumChallengeSetsCompleted = Math.Max(m_iNumChallengeSetsCompleted, 0);
            m_iNumberOfFreeGiftWheelSpins = Math.Max(m_iNumberOfFreeGiftWheelSpins, 0);
            m_iNumberOfFreeGiftMultiplierSpins = Math.Max(m_iNumberOfFreeGiftMultiplierSpins, 0);
            foreach (var save in m_ShipThemeSaves) save.m_iVideosWatched = Math.Max(save.m_iVideosWatched, 0);
            foreach (var save in m_TrailThemeSaves) save.m_iVideosWatched = Math.Max(save.m_iVideosWatched, 0);
        }

        /// <summary>Appends a locked save, in theme order, for every theme that has none with its id.</summary>
        private static void AddMissingSaves(List<cThemeSaveData> saves, IReadOnlyList<cBaseTheme>? themes)
        {
            if (themes is null) return;
            foreach (var theme in themes)
            {
                if (Find(saves, theme.m_sID, lockedOnly: false) is null) saves.Add(new cThemeSaveData(theme.m_sID));
            }
        }
    }

    /// <summary>Designer-set: the theme manager whose ship and trail lists size the record's theme saves.</summary>
    public cThemeManager? m_ThemeManager;

    protected override void Awake()
    {
        // First, because a new record reads the theme lists through this registration.
        Main.SaveDataComponentPlayer = this;
        m_SaveData = new cSaveDataPlayer();
    }

    public cSaveDataPlayer? GetSaveData() => m_SaveData as cSaveDataPlayer;

    public void ResetData() => GetSaveData()?.ResetToDefault();

    /// <summary>
    /// After every read attempt of an existing file: the repair pass, the first-boot preference, and the offer-wall
    /// gems the advert policy still holds, credited and saved in the player file alone.
    /// </summary>
    public override void AfterLoad()
    {
        GetSaveData()?.FixSaveData();
        if (!Prefs.HasKey(FirstBootTimeKey)) Prefs.SetString(FirstBootTimeKey, TimeStamps.LocalNow());
        var policy = Main.AdFrameworkManager;
        var record = GetSaveData();
        // The saved haptics switch holds from launch on, before any page shows it.
        if (record is not null) Haptics.Enabled = !record.GetPlayerSetting(ePlayerSettings.PLAYER_HAS_HAPTIC_DISABLED);
        if (policy is null || record is null) return;
        policy.GetLastReward(OfferWallCurrency, out int amount, out _);
        if (amount <= 0) return;
        record.AddOfferWallGems(amount);
        Main.SaveDataManager?.SaveGame(this);
    }

    public override void BeforeDelete() => ResetData();

    public override string DescribeRecord() => VelvetComet.TermCatalogue.UI_QuitScreen.PlayerRecord;

    public override void ObjectToSaveData(object obj)
    {
        if (obj is cSaveDataPlayer record) m_SaveData = record;
    }
}
