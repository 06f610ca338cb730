namespace Zorvane.RemoteData;

public class cCrossPromoVideoPlayer : Behaviour
{
    protected override void Awake()
    {
        Main.CrossPromoVideoPlayer = this;
    }

    // --- The tap on the cross-promotion video ---

    /// <summary>One promoted game of the playlist: its video and the store page of the game it shows.</summary>
    public sealed record cPlaylistEntry(string m_Video, string m_PackageName)
    {
        /// <summary>The promoted game's page in the store application.</summary>
        public string GetStoreURL() => URLBuilder.GetAppInStoreURL(m_PackageName);
    }

    /// <summary>The videos to play, from the cross-promotion catalogue.</summary>
    public readonly List<cPlaylistEntry> m_Playlist = new();

    /// <summary>The entry playing now.</summary>
    public int m_iCurrentIndex;

    /// <summary>The location whose display last showed the player.</summary>
    public string m_LastActiveLocation = string.Empty;

    /// <summary>A tap on the video: the press is logged and the promoted game's store page opens, when there is a video.</summary>
    public void OnButtonPressed()
    {
        if (m_Playlist.Count == 0) return;
        var entry = m_Playlist[Math.Clamp(m_iCurrentIndex, 0, m_Playlist.Count - 1)];
        Main.AnalyticsManager?.LogCrossPromoVideoPressed(entry.m_Video, m_LastActiveLocation);
        RemoteLink.TryOpen(entry.GetStoreURL());
    }
}
