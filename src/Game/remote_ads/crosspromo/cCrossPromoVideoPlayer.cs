namespace Zorvane.RemoteData;

/// <summary>
/// Plays the cross-promotion videos in turn on the engine video player on its scene object: the catalogue filtered
/// to games that are not this app, not installed and carry one of the remote tags, lowest priority first. A tap opens
/// the current game's store page.
/// </summary>
public class cCrossPromoVideoPlayer : Behaviour
{
    public VideoPlayer? m_VideoPlayer;
    public cCrossPromoVideoLocations? m_LocationInfo;
    public List<cRemoteCrossPromoData.sCatalogItem> m_CatalogItems = new();
    /// <summary>The playlist: filtered and sorted.</summary>
    public readonly List<cRemoteCrossPromoData.sCatalogItem> m_AvailableVideos = new();
    public int m_iCurrentVideoIndex;
    public int m_iLoopsLeft;
    public int m_iLoopCount;
    /// <summary>The next start plays the entry at the current index.</summary>
    public bool m_bFirstVideoPlay = true;
    /// <summary>The next start begins again at the top of the playlist.</summary>
    public bool m_bResetOnNextVideo;

    private static Action s_OnCatalogUpdated = static delegate { };
    private static Action s_OnAvailableItemRemoved = static delegate { };

    /// <summary>The playlist was rebuilt.</summary>
    public static event Action OnCatalogUpdated
    {
        add => s_OnCatalogUpdated += value;
        remove => s_OnCatalogUpdated = (s_OnCatalogUpdated - value) ?? (static delegate { });
    }

    /// <summary>An entry whose file is missing left the playlist.</summary>
    public static event Action OnAvailableItemRemoved
    {
        add => s_OnAvailableItemRemoved += value;
        remove => s_OnAvailableItemRemoved = (s_OnAvailableItemRemoved - value) ?? (static delegate { });
    }

    private Action<VideoPlayer>? m_LoopListener;
    private Action<bool>? m_AssetsListener;
    private Action<string, bool>? m_FileCheckListener;

    /// <summary>The video whose downloaded file is being checked before it plays; its turn comes when the check ends.</summary>
    private string? m_WaitingForCheck;

    protected override void Awake()
    {
        Main.CrossPromoVideoPlayer = this;
        m_VideoPlayer = GetComponent<VideoPlayer>();
        m_LoopListener = OnLoopPointReached;
        if (m_VideoPlayer is not null) m_VideoPlayer.loopPointReached += m_LoopListener;
        m_LocationInfo = GetComponent<cCrossPromoVideoLocations>();
        m_AssetsListener = OnFinishedDownloadingAssets;
        cRemoteCrossPromoData.OnFinishedDownloadingAssets += m_AssetsListener;
        m_FileCheckListener = OnAssetFileChecked;
        cRemoteCrossPromoData.OnAssetFileChecked += m_FileCheckListener;
    }

    protected override void OnDestroy()
    {
        if (m_VideoPlayer is not null) m_VideoPlayer.loopPointReached -= m_LoopListener;
        cRemoteCrossPromoData.OnFinishedDownloadingAssets -= m_AssetsListener;
        cRemoteCrossPromoData.OnAssetFileChecked -= m_FileCheckListener;
    }

    protected override void OnEnable() => UpdateCatalog();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        UpdateCatalog();
        if (m_VideoPlayer is { url.Length: > 0 } player)
        {
            player.Pause();
            player.Play();
        }
    }

    private static cRemoteCrossPromoData? CrossPromoData => Main.RemoteDataManager?.m_CrossPromoData as cRemoteCrossPromoData;

    public void UpdateCatalog()
    {
        if (CrossPromoData is not { } data) return;
        try { data.GetCatalogItems(ref m_CatalogItems); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            DebugExtensions.LogCrossPromo("cCrossPromoVideoPlayer: the catalogue could not be read: " + e.Message);
            return;
        }
        m_AvailableVideos.Clear();
        var tags = m_LocationInfo?.m_RemoteTags;
        foreach (var item in m_CatalogItems)
        {
            if (item.m_AndroidBundleID == Application.identifier)
            {
                DebugExtensions.LogCrossPromo("This video is for this game!: " + item.m_Video);
                continue;
            }
            if (Main.ZorApp?.IsAppInstalled(item.m_AndroidBundleID) == true)
            {
                DebugExtensions.LogCrossPromo("Game already installed : " + item.m_AndroidBundleID);
                continue;
            }
            if (tags is null) continue;
            foreach (var tag in tags)
            {
                if (tag is null || !item.DoesTagExist(tag)) continue;
                m_AvailableVideos.Add(item);
                DebugExtensions.LogCrossPromo("Available video : " + item.m_Video);
                // Its file's check, when it needs one, starts now, off the game thread, so the video is ready by its turn.
                data.IsAssetFileChecked(item.m_Video);
                break;
            }
        }
        m_bResetOnNextVideo = true;
        m_AvailableVideos.Sort(static (a, b) => a.m_iPriority.CompareTo(b.m_iPriority));
        s_OnCatalogUpdated();
    }

    public void PlayNextVideo(int loopCount)
    {
        while (m_AvailableVideos.Count > 0)
        {
            if (m_bResetOnNextVideo)
            {
                m_iCurrentVideoIndex = 0;
                m_bResetOnNextVideo = false;
                m_bFirstVideoPlay = false;
            }
            else if (m_bFirstVideoPlay)
            {
                m_bFirstVideoPlay = false;
            }
            else
            {
                m_iCurrentVideoIndex++;
            }
            if (m_iCurrentVideoIndex >= m_AvailableVideos.Count || m_iCurrentVideoIndex < 0) m_iCurrentVideoIndex = 0;
            m_iLoopsLeft = m_iLoopCount = loopCount;
            if (m_VideoPlayer is null) return;
            var entry = m_AvailableVideos[m_iCurrentVideoIndex];
            var data = CrossPromoData;
            var path = data?.GetAssetPath(entry.m_Video, out _);
            if (path is not null && !data!.IsAssetFileChecked(entry.m_Video))
            {
                // Its downloaded file is being checked: this entry plays when the check has found it sound.
                m_WaitingForCheck = entry.m_Video;
                m_bFirstVideoPlay = true;
                return;
            }
            m_WaitingForCheck = null;
            if (path is not null && File.Exists(path))
            {
                m_VideoPlayer.isLooping = m_iLoopsLeft != 1;
                m_VideoPlayer.url = path;
                m_VideoPlayer.Play();
                DebugExtensions.LogCrossPromo("Playing Video player at location: " + GetLastActiveLocation());
                Main.AnalyticsManager?.LogCrossPromoVideoShown(entry.m_Video, GetLastActiveLocation());
                return;
            }
            DebugExtensions.LogCrossPromo(path is null ? "Asset was null!" : "File: " + path + " doesnt exist!");
            m_AvailableVideos.RemoveAt(m_iCurrentVideoIndex);
            // The entry after the removed one now sits at this index: the next try plays it rather than stepping past it.
            m_bFirstVideoPlay = true;
            s_OnAvailableItemRemoved();
        }
    }

    public void OnLoopPointReached(VideoPlayer source)
    {
        if (m_iLoopsLeft < 1) return;
        m_iLoopsLeft--;
        if (m_iLoopsLeft == 1 && m_VideoPlayer is not null) m_VideoPlayer.isLooping = false;
        else if (m_iLoopsLeft == 0) PlayNextVideo(m_iLoopCount);
    }

    public bool CanShowAds()
    {
        if (m_AvailableVideos.Count == 0) return false;
        if (m_LocationInfo is { m_bDisabledOnNoAds: true } && Main.NoAds is { Owned: true })
        {
            DebugExtensions.LogCrossPromo("No ads owned");
            return false;
        }
        return true;
    }

    public Texture2D? GetVideoTexture() => m_VideoPlayer is { isPlaying: true } player ? player.texture : null;

    public cCrossPromoVideoLocations.cXProLocationInfo? GetLocationInfo(string location) => m_LocationInfo?.GetLocationInfo(location);

    public string GetLastActiveLocation() => m_LocationInfo?.m_LastActiveLocation ?? string.Empty;

    public void SetLastActiveLocation(string location)
    {
        if (m_LocationInfo is not null) m_LocationInfo.m_LastActiveLocation = location;
    }

    public void StopVideos(string location)
    {
        if (location != m_LocationInfo?.m_LastActiveLocation) return;
        DebugExtensions.LogCrossPromo("Stopping Video player at location: " + location);
        StopVideos();
    }

    public void StopVideos()
    {
        m_WaitingForCheck = null;
        m_VideoPlayer?.Stop();
    }

    /// <summary>The entry a tap refers to: the current one, or the first when the playlist was rebuilt shorter than the index.</summary>
    private cRemoteCrossPromoData.sCatalogItem CurrentEntry =>
        m_AvailableVideos[(uint)m_iCurrentVideoIndex < (uint)m_AvailableVideos.Count ? m_iCurrentVideoIndex : 0];

    public string GetStoreURL()
    {
        var url = URLBuilder.GetAppInStoreURL(CurrentEntry.m_AndroidBundleID);
        DebugExtensions.LogCrossPromo("GetStoreURL() - " + url);
        return url;
    }

    /// <summary>A tap on the video: the press is logged and the promoted game opens when installed, else its store page.</summary>
    public void OnButtonPressed()
    {
        if (m_AvailableVideos.Count == 0) return;
        var entry = CurrentEntry;
        Main.AnalyticsManager?.LogCrossPromoVideoPressed(entry.m_Video, GetLastActiveLocation());
        if (Main.ZorApp is { } app && app.IsAppInstalled(entry.m_AndroidBundleID) && app.LaunchApp(entry.m_AndroidBundleID)) return;
        RemoteLink.TryOpen(GetStoreURL());
    }

    public void OnFinishedDownloadingAssets(bool success)
    {
        if (success) UpdateCatalog();
    }

    /// <summary>The check of the video waiting for its turn has ended: it plays now, or, dropped, passes the turn on.</summary>
    private void OnAssetFileChecked(string assetKey, bool usable)
    {
        if (assetKey != m_WaitingForCheck) return;
        m_WaitingForCheck = null;
        PlayNextVideo(m_iLoopCount);
    }
}
