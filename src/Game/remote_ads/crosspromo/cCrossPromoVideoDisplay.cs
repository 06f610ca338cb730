using Zorvane.Store;

namespace Zorvane.RemoteData;

/// <summary>
/// One place on a page where the cross-promotion video shows: the player's picture on a raw image, a show and hide
/// animation on its animator, and a tap on it that reaches the player through the button below it. It tries to show
/// two seconds of game time after it is enabled, and shows when the location's settings allow it and the player has
/// something to play; it then starts the player on the next frame.
/// </summary>
public class cCrossPromoVideoDisplay : Behaviour
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";
    public const string ResetTrigger = "Reset";
    private const float WaitToShowSeconds = 2f;
    private const float StartDelaySeconds = 0.01f;

    /// <summary>Designer-set: the location name looked up in the settings of <see cref="RemoteItems.CrossPromoLocations"/>.</summary>
    public string m_Location = "TitleScreen";
    /// <summary>Designer-set: shows the player's picture.</summary>
    public Engine.UI.RawImage? m_VideoImage;
    /// <summary>Designer-set, else the first animator among the children: the triggers "Show", "Hide" and "Reset".</summary>
    public Animator? m_Animator;
    /// <summary>Playthroughs per video for this display; -1 loops the first video without end.</summary>
    public int m_iloopingCount = -1;
    /// <summary>Seconds of game time until the display tries to show.</summary>
    public float m_fWaitToShowTimer = WaitToShowSeconds;
    /// <summary>Seconds of game time until the player starts.</summary>
    public float m_fDelay;
    /// <summary>The display is showing or about to.</summary>
    public bool m_bShowing = true;

    private Action? m_StartDownloadingListener;
    private Action? m_ItemRemovedListener;
    private Action? m_CatalogUpdatedListener;
    private cSimpleStoreItem.Observer? m_NoAdsObserver;
    private cSimpleStoreItem? m_NoAdsObserved;

    private static cCrossPromoVideoPlayer? Player => Main.CrossPromoVideoPlayer;

    protected override void Awake()
    {
        var button = GetComponentInChildren<cButton>(true);
        if (button is not null) button.m_Button = cButton.eButton.CROSS_PROMO_VIDEO_TAPPED;
        else DebugExtensions.LogCrossPromo("Missing button!");
        m_Animator ??= GetComponentInChildren<Animator>(true);
        m_StartDownloadingListener = OnStartDownloadingAssets;
        m_ItemRemovedListener = OnAvailableItemRemoved;
        m_CatalogUpdatedListener = OnCatalogUpdated;
        m_NoAdsObserver = OnNoAdsEvent;
        cRemoteCrossPromoData.OnStartDownloadingAssets += m_StartDownloadingListener;
        cCrossPromoVideoPlayer.OnAvailableItemRemoved += m_ItemRemovedListener;
        cCrossPromoVideoPlayer.OnCatalogUpdated += m_CatalogUpdatedListener;
        m_NoAdsObserved = Main.NoAds;
        m_NoAdsObserved?.Subscribe(m_NoAdsObserver);
    }

    protected override void OnDestroy()
    {
        cRemoteCrossPromoData.OnStartDownloadingAssets -= m_StartDownloadingListener;
        cCrossPromoVideoPlayer.OnAvailableItemRemoved -= m_ItemRemovedListener;
        cCrossPromoVideoPlayer.OnCatalogUpdated -= m_CatalogUpdatedListener;
        if (m_NoAdsObserver is not null) m_NoAdsObserved?.Unsubscribe(m_NoAdsObserver);
        m_NoAdsObserved = null;
        if (m_VideoImage is not null) m_VideoImage.texture = null;
    }

    protected override void OnEnable() => m_fWaitToShowTimer = WaitToShowSeconds;

    protected override void OnDisable() => Hide(true);

    protected override void Update()
    {
        UpdateDisplay();
        float dt = Time.deltaTime;
        if (m_fDelay > 0f)
        {
            m_fDelay -= dt;
            if (m_fDelay <= 0f) Player?.PlayNextVideo(m_iloopingCount);
        }
        if (m_fWaitToShowTimer > 0f)
        {
            m_fWaitToShowTimer -= dt;
            if (m_fWaitToShowTimer < 0f)
            {
                m_fWaitToShowTimer = 0f;
                Show();
            }
        }
    }

    /// <summary>The raw image shows the player's picture while it plays, nothing otherwise.</summary>
    public void UpdateDisplay()
    {
        if (m_VideoImage is not null) m_VideoImage.texture = Player?.GetVideoTexture();
    }

    public void Show()
    {
        var player = Player;
        if (player is null || !player.CanShowAds()) return;
        DebugExtensions.LogCrossPromo("Trying to show at location: " + m_Location);
        var info = player.GetLocationInfo(m_Location);
        if (info is null)
        {
            DebugExtensions.LogCrossPromo("cCrossPromoVideoDisplay : locInfo = null");
            return;
        }
        int runs = Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? 0;
        if (runs >= info.m_NumberOfGames)
        {
            m_iloopingCount = info.m_NumberOfLoops > 0 ? info.m_NumberOfLoops : -1;
            DebugExtensions.LogCrossPromo("Ok to show at location: " + m_Location);
            if (player.m_LocationInfo is { } locations) locations.m_LastActiveLocation = m_Location;
            m_Animator?.ResetTrigger(HideTrigger);
            m_Animator?.SetTrigger(ShowTrigger);
            m_fDelay = StartDelaySeconds;
            m_bShowing = true;
        }
        else
        {
            DebugExtensions.LogCrossPromo("loc info number of games : " + info.m_NumberOfGames + "> completed runs : " + runs);
        }
    }

    /// <summary>Hides at once (the video stops now) or through the hide animation (the video stops when it ends).</summary>
    public void Hide(bool instant)
    {
        if (instant)
        {
            m_Animator?.SetTrigger(ResetTrigger);
            DebugExtensions.LogCrossPromo("Stop video in hide()");
            Player?.StopVideos(m_Location);
        }
        else
        {
            m_Animator?.ResetTrigger(ShowTrigger);
            m_Animator?.SetTrigger(HideTrigger);
        }
        m_bShowing = false;
    }

    public void OnTransitionInComplete()
    {
    }

    /// <summary>The hide animation ended: the video stops unless the display was asked to show again meanwhile.</summary>
    public void OnTransitionOutComplete()
    {
        if (!m_bShowing) Player?.StopVideos(m_Location);
    }

    private void OnStartDownloadingAssets()
    {
        if (!sceneObject.activeInHierarchy) return;
        Player?.StopVideos(m_Location);
        Hide(false);
    }

    private void OnCatalogUpdated()
    {
        if (!sceneObject.activeInHierarchy) return;
        Hide(false);
        Show();
    }

    private void OnAvailableItemRemoved()
    {
        if (!(Player?.CanShowAds() ?? false)) Hide(false);
    }

    private void OnNoAdsEvent(cSimpleStoreItem.EventType eventType)
    {
        if (eventType == cSimpleStoreItem.EventType.NEWLY_GAINED && !(Player?.CanShowAds() ?? false)) Hide(false);
    }
}
