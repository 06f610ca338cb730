using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>Paces an offer of free coins for a video by the games played, with thresholds from the remote tweakables.</summary>
public class cFreeCoinsManager : Behaviour, ITweakable
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The player record that keeps the games since the last offer (fetched at each use: loading replaces it).</summary>
    private static Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer? Record => Main.SaveDataComponentPlayer?.GetSaveData();
    /// <summary>The offer thresholds.</summary>
    private static cTweakablesManager? TweakablesManager => Main.TweakablesManager;
    /// <summary>The app flow, sent back to the title.</summary>
    private static cGameManager? GameManager => Main.GameManager;

    /// <summary>Games before the first offer, and after an offer left without a video.</summary>
    public int m_FirstThreshold = 8;

    /// <summary>Games before the next offer after the first video.</summary>
    public int m_WatchedOneVideoThreshold = 3;

    /// <summary>Games before the next offer after later videos.</summary>
    public int m_ContinuingThreshold = 8;

    protected override void Awake()
    {
        Main.FreeCoinsManager = this;
        RegisterForTweakablesUpdate();
    }

    public void RegisterForTweakablesUpdate() => TweakablesManager?.RegisterForTweakablesUpdate(this);

    public void UpdateTweakables()
    {
        var tweakables = TweakablesManager;
        if (tweakables is null) return;
        m_FirstThreshold = tweakables.m_FreeCoinsFirstThreshold;
        m_WatchedOneVideoThreshold = tweakables.m_FreeCoinsWatchedOneVideoThreshold;
        m_ContinuingThreshold = tweakables.m_FreeCoinsContinuingThreshold;
    }

    protected override void Start()
    {
        if (Record is { } record && record.GetFreeCoinsThreshold() == -1) record.SetFreeCoinsThreshold(m_FirstThreshold);
    }

    public void CalculateThreshold(bool bVideoWatched)
    {
        var record = Record;
        if (record is null) return;
        if (!bVideoWatched) record.SetFreeCoinsThreshold(m_FirstThreshold);
        else record.SetFreeCoinsThreshold(record.GetFreeCoinsThreshold() == m_FirstThreshold ? m_WatchedOneVideoThreshold : m_ContinuingThreshold);
    }

    public bool CanShowFreeCoins() => Record is { } record && record.GetFreeCoinsGameCount() >= record.GetFreeCoinsThreshold();

    public void WatchedVideo() => CalculateThreshold(true);

    public void LeavePopup()
    {
        CalculateThreshold(false);
        GameManager?.StartState(cGameManager.eState.TITLE_SCREEN);
    }
}
