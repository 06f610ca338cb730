namespace Zorvane;

/// <summary>
/// The bridge to the studio's native ad library: every public operation forwards one to one to the library's entry
/// point of the same name. No library is wired into this build yet, so each call fails the way a missing entry point
/// fails: an error naming the entry point is logged and the neutral answer (false, 0) is returned.
/// </summary>
public class AdFrameworkInterface : Behaviour
{
    protected override void Awake()
    {
        Main.AdFrameworkInterface = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Main.AdFrameworkInterface, this)) Main.AdFrameworkInterface = null;
    }

    /// <summary>True while any advert, the offer wall or the studio's message of the library is on screen.</summary>
    public virtual bool IsActive() => Missing(NotFound + "_AdFramework_isActive" + InLibrary);

    /// <summary>1 when the player owns the no-ads good.</summary>
    public virtual void SetPaymentMade(int nValue) => Missing(NotFound + "_AdFramework_paymentMade" + InLibrary);

    /// <summary>True when an interstitial opened.</summary>
    public virtual bool ShowInterstitial(string pszLocation) => Missing(NotFound + "_AdFramework_showInterstitial" + InLibrary);

    /// <summary>An interstitial is loaded.</summary>
    public virtual bool HasInterstitialCache() => Missing(NotFound + "_AdFramework_hasInterstitialCache" + InLibrary);

    /// <summary>Seconds of interstitial block left.</summary>
    public virtual int GetInterstitialBlockTime() => MissingInt(NotFound + "_AdFramework_getInterstitialBlockTime" + InLibrary);

    public virtual int GetInterstitialSkipCount(string pszLocation) => MissingInt(NotFound + "_AdFramework_getInterstitialSkipCount" + InLibrary);

    public virtual bool ShowBanner(string pszLocation) => Missing(NotFound + "_AdFramework_showAdBanner" + InLibrary);

    /// <summary>Loads the next banner.</summary>
    public virtual void CacheBanner() => Missing(NotFound + "_AdFramework_cacheAdBanner" + InLibrary);

    public virtual bool CanShowZVMessage(bool bForced) => Missing(NotFound + "_AdFramework_canShowZVMessage" + InLibrary);

    /// <summary>Shows the studio's message; true when the library put it on screen.</summary>
    public virtual bool ShowZVMessage(bool bForced) => Missing(NotFound + "_AdFramework_showZVMessage" + InLibrary);

    // The message of each entry point is one constant, so a failing call builds no text.
    private const string NotFound = "Unable to find an entry point named '";
    private const string InLibrary = "' in the native ad library.";

    private static bool Missing(string message)
    {
        Log.Error(message);
        return false;
    }

    private static int MissingInt(string message)
    {
        Log.Error(message);
        return 0;
    }
}
