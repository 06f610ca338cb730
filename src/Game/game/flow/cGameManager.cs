using Zorvane.SaveData;

namespace VelvetComet;

public class cGameManager : Behaviour
{
    /// <summary>The app state.</summary>
    public enum eState
    {
        LOADING = 0,
        SHOWING_POPUP = 1,
        CHARACTER_SELECT_DISPLAY = 2,
        ZVMESSAGE_SCREEN = 3,
        SHOWING_ADS = 4,
        ADS_SHOW_INTERSTITIAL_THEN_CARRY_ON = 5,
        ADS_FOLLOW_ON_STATE = 6,
        TRANSITION = 7,
        FREE_GIFT = 8,
        TITLE_SCREEN = 9,
        LEVEL_STARTING = 10,
        PLAYING = 11,
        LEVEL_COMPLETE = 12,
        STORE = 13,
        PAUSED = 14,
        SETTINGS = 15,
        NONE = 16,
    }

    /// <summary>Advert location remembered by <see cref="StartStateAfterAds"/>.</summary>
    public string? m_AdsLocation;

    /// <summary>State to enter after the advert break.</summary>
    public eState m_AdsFollowOnState = eState.LOADING;

    protected override void Awake()
    {
        Main.GameManager = this;
    }

    /// <summary>The interstitial chance before a state change: remembers the location and the follow-on state.</summary>
    public void StartStateAfterAds(string adsLocation, eState followOnState)
    {
        m_AdsLocation = adsLocation;
        m_AdsFollowOnState = followOnState;
    }

    /// <summary>
    /// The interstitial gate: enough completed runs for the tweakable threshold, the no-ads good not owned, and no
    /// interstitial block left in the ad library. Without the statistics record or the tweakables it stays closed.
    /// </summary>
    public bool ShouldShowAdverts()
    {
        if (Main.TweakablesManager is not { } tweakables) return false;
        if (Main.SaveDataComponentStats?.m_SaveData is not cSaveDataComponent_Stats.cSaveDataStats stats) return false;
        if (stats.GetNumberOfCompletedRuns() < tweakables.m_nNumberOfRunsBeforeFirstInterstitial) return false;
        if (Main.NoAds is { Owned: true }) return false;
        return (Main.AdFrameworkInterface?.GetInterstitialBlockTime() ?? 0) <= 0;
    }
}
