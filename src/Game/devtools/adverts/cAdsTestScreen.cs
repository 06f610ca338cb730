using System.Globalization;
using System.Text;
using Engine.UI;

namespace Zorvane;

/// <summary>
/// The advert test page's status panel: once a second of real time (so also while the game is paused) it reads the
/// ad library's live state through the bridge and writes it into five texts. Every getter is a direct call into the
/// native library, made afresh at each rebuild.
/// </summary>
public class cAdsTestScreen : Behaviour
{
    /// <summary>The locations whose state the page shows.</summary>
    private const string InterstitialLocation = "TestAd";
    private const string VideoLocation = "Continue";
    private const int BuilderCapacity = 512;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public Text? m_StatInfo_Interstitial;
    public Text? m_StatInfo_Videos;
    public Text? m_StatInfo_Banners;
    public Text? m_StatInfo_ZVMessage;
    /// <summary>Emptied at every rebuild.</summary>
    public Text? m_StatInfo_Misc;

    public readonly StringBuilder m_StringBuilder = new(BuilderCapacity);
    /// <summary>Seconds of real time since the last rebuild; runs only while the page object is active.</summary>
    public float m_UpdateTimer;

    // The builder's characters are copied here for the text, so no string is made.
    private char[] m_Characters = new char[BuilderCapacity];

    protected override void Update()
    {
        m_UpdateTimer += Time.unscaledDeltaTime;
        if (m_UpdateTimer < 1f) return;
        m_UpdateTimer = 0f;
        if (Main.AdFrameworkInterface is not { } ads) return;

        int interstitialAvailable = ads.GetInterstitialAvailableTime(InterstitialLocation);
        int interstitialBlock = ads.GetInterstitialBlockTime();
        bool interstitialPayment = ads.GetInterstitialPaymentBlock();
        int interstitialSkips = ads.GetInterstitialSkipCount(InterstitialLocation);
        int interstitialsRemaining = ads.GetInterstitialsRemaining(InterstitialLocation);
        bool interstitialCached = ads.HasInterstitialCache();
        bool videoCanShow = ads.CanShowRewardedVideo(VideoLocation);
        int videoAvailable = ads.GetRewardedVideoAvailableTime(VideoLocation);
        int videosRemaining = ads.GetRewardedVideosRemaining(VideoLocation);
        bool videoCached = ads.HasRewardedVideoCache();
        int bannerBlock = ads.GetBannerBlockTime();
        bool bannerPayment = ads.GetBannerPaymentBlock();
        bool messageCanShow = ads.CanShowZVMessage(false);
        bool messageCached = ads.HasZVMessageCache();

        var b = m_StringBuilder;
        b.Clear().Append("Payment blocked: ").Append(Word(interstitialPayment)).Append('\n')
            .Append("Skip count; ").Append(Invariant, $"{interstitialSkips}").Append('\n')
            .Append("Block time: ").Append(Invariant, $"{interstitialBlock}").Append('\n')
            .Append("Available time: ").Append(Invariant, $"{interstitialAvailable}").Append('\n')
            .Append("Remaining: ").Append(Invariant, $"{interstitialsRemaining}").Append(" Cached: ").Append(Word(interstitialCached));
        Hand(m_StatInfo_Interstitial);
        b.Clear().Append("Can show: ").Append(Word(videoCanShow)).Append('\n')
            .Append("Available time: ").Append(Invariant, $"{videoAvailable}").Append('\n')
            .Append("Remaining: ").Append(Invariant, $"{videosRemaining}").Append(" Cached: ").Append(Word(videoCached));
        Hand(m_StatInfo_Videos);
        b.Clear().Append("Payment blocked: ").Append(Word(bannerPayment)).Append('\n')
            .Append("Block time: ").Append(Invariant, $"{bannerBlock}");
        Hand(m_StatInfo_Banners);
        b.Clear().Append("Can show: ").Append(Word(messageCanShow)).Append('\n')
            .Append("Cached: ").Append(Word(messageCached));
        Hand(m_StatInfo_ZVMessage);
        b.Clear();
        Hand(m_StatInfo_Misc);
    }

    private static string Word(bool value) => value ? "true" : "false";

    /// <summary>Gives the builder's text to <paramref name="text"/>.</summary>
    private void Hand(Text? text)
    {
        int length = m_StringBuilder.Length;
        if (m_Characters.Length < length) m_Characters = new char[length];
        m_StringBuilder.CopyTo(0, m_Characters, 0, length);
        text?.SetText(m_Characters, length);
    }
}
