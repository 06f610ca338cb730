using System.Globalization;
using Zorvane;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Host;

/// <summary>
/// The adverts as the player meets them: the ad network's locations, each advert watched to its end and closed, and
/// the network's continue location set for the next revive order (a video, or the gems offer in its place).
/// </summary>
public sealed class AdvertWatcher
{
    /// <summary>Frames an advert plays before the player closes it.</summary>
    private const int AdvertFrames = 120;

    /// <summary>The price in gems of a revive the ad network offers in place of a video.</summary>
    public const int ReviveGems = 20;

    private static readonly string s_GemsOffer = string.Create(CultureInfo.InvariantCulture, $"{{\"cost\": {ReviveGems}, \"currency\": \"gems\"}}");

    private readonly GameSession m_Session;
    private readonly SessionReport m_Log;
    /// <summary>Told while an advert shows, so that the player's watch for a stuck step starts over.</summary>
    private readonly Action m_Watching;
    private readonly Queue<ReviveBy> m_Revives = new();
    private int m_AdvertFrames;

    public AdvertWatcher(GameSession session, SessionReport log, Action watching)
    {
        m_Session = session;
        m_Log = log;
        m_Watching = watching;
        ConfigureAdNetwork(session.Device.AdLibrary);
    }

    /// <summary>Whether the continue location is set for the next revive order; false once an offer was answered under a goal.</summary>
    public bool OfferReady { get; set; } = true;

    /// <summary>The interstitial locations after a run, and the revive, double-gems and bonus-spin videos that pay when watched to the end.</summary>
    public static void ConfigureAdNetwork(Device.Ads.SimulatedAdLibrary ads)
    {
        ads.Location("Results_Int", Device.Ads.AdKind.Interstitial);
        ads.Location("Results_Alt_Int", Device.Ads.AdKind.Interstitial);
        ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
        ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.DOUBLE_REWARD), Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
        ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.BONUS_SPIN), Device.Ads.AdKind.RewardedVideo).RewardValue = 1;
    }

    /// <summary>Queues a revive order (see <see cref="AutoPlayer.OrderRevive"/>).</summary>
    public void OrderRevive(ReviveBy by)
    {
        m_Revives.Enqueue(by);
        if (GameSession.Run.GetState() != RunState.Dead) ReadyNextOffer();
    }

    /// <summary>The next revive order, taken from the queue; null when none is left.</summary>
    public ReviveBy? NextRevive() => m_Revives.Count > 0 ? m_Revives.Dequeue() : null;

    /// <summary>Sets the ad network's continue location for the next revive order.</summary>
    public void ReadyNextOffer()
    {
        OfferReady = true;
        bool gems = m_Revives.TryPeek(out var next) && next == ReviveBy.Gems;
        var location = m_Session.Device.AdLibrary.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.CONTINUE_GAME), Device.Ads.AdKind.RewardedVideo);
        location.Fill = !gems;
        location.Fallback = gems ? s_GemsOffer : string.Empty;
    }

    /// <summary>An advert on screen is watched for two seconds and closed; true while one shows.</summary>
    public bool WatchAdvert()
    {
        var ads = m_Session.Device.AdLibrary;
        if (ads.Showing is not { } kind)
        {
            m_AdvertFrames = 0;
            return false;
        }
        m_Watching();
        if (m_AdvertFrames++ == 0) m_Log.Say($"{Describe(kind)} {ads.ShowingLocation?.Name}");
        if (m_AdvertFrames == AdvertFrames)
        {
            m_Log.Say("close the advert");
            ads.EndAdvert();
            m_Log.ExpectThen();
        }
        return true;
    }

    private static string Describe(Device.Ads.AdKind kind) => kind switch
    {
        Device.Ads.AdKind.Interstitial => "interstitial",
        Device.Ads.AdKind.RewardedVideo => "rewarded video",
        _ => kind.ToString(),
    };
}
