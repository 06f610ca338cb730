/*
 * Forwards the game's advert operations to a native C library through unmanaged function pointers.
 * A public wrapper picks an entry point and hands it to the Call, CallInt or CallText overload
 * that fits its arguments; that helper resolves the address, converts texts to unmanaged memory,
 * makes the call and frees the texts. Start-up runs in two stages: Awake pre-initialises and
 * registers for the consent answer, and the answer triggers the one full initialisation. The
 * initialiser JSON and callback names must therefore be set before that answer arrives. Draining
 * is driven by a flag, which the library's callback sets and Update consumes.
 */
using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The one component through which the game talks to the studio's native ad library. It pre-initialises the
/// library when it is created, initialises it once the consent answer is known, drains the library's message queue
/// on the frame after the library asked for it, stops the library at quit, and forwards every other operation one
/// to one to the library's C entry point of the same role.
/// </summary>
/// <remarks>
/// Entry points are exported as "_AdFramework_" + name and looked up one by one on first use; a found address is
/// kept for the bridge's life, a missing one is logged with its name and looked up again on the next call, which
/// answers the neutral value (false, 0, no text). Texts go over as NUL-terminated UTF-8 (null as a null pointer),
/// booleans as 32-bit integers 1 and 0; a returned text belongs to the library and is copied at once.
/// </remarks>
public unsafe class AdFrameworkInterface : Behaviour, IPrivacyListener
{
    public const string FRAMEWORK_DLL = "zorappads-plugin";
    private const string ENTRY_POINT_PREFIX = "_AdFramework_";

    /// <summary>
    /// Latch that lets Initialise do its work once; nothing in this class clears it. It says that
    /// the start sequence ran through, not that the library was found, because a missing entry
    /// point is logged and skipped.
    /// </summary>
    public bool m_InitialiseCalled;
    public string m_IOS_InitialiserJSON = "{}";
    /// <summary>
    /// Sent as the second text of init. It is read at the moment Initialise runs, so a later change
    /// does not reach the library.
    /// </summary>
    public string m_Google_InitialiserJSON = "{}";
    public string m_Amazon_InitialiserJSON = "{}";
    /// <summary>
    /// This and the five names below are read once, in Initialise, and passed to
    /// setRewardCallbacks. Assigning one of them afterwards has no effect on the library.
    /// </summary>
    public string m_RewardCallbackObject = string.Empty;
    public string m_RewardQueuedFunction = string.Empty;
    public string m_RewardGivenFunction = string.Empty;
    public string m_RewardOfferWallGivenFunction = string.Empty;
    public string m_AdvertHasAudioFunction = string.Empty;
    public string m_BannerAdShowingFunction = string.Empty;
    /// <summary>
    /// Holds a request, not a count: several requests made before the same Update lead to one
    /// drain.
    /// </summary>
    public bool m_MessageQueueNeedsDraining;

    /// <summary>The library's entry points, each named by its suffix after <see cref="ENTRY_POINT_PREFIX"/>.</summary>
    private enum EntryPoint
    {
        /// <summary>
        /// A member's spelling is part of the exported name, so renaming one changes what is looked
        /// up: preInit becomes "_AdFramework_preInit". The members must keep their implicit values
        /// 0, 1, 2 and so on, because the value serves as the index into both the name table and
        /// the address table.
        /// </summary>
        preInit, init, setRewardCallbacks, drainMessageQueue, kill, setGDPRConsent, initCrossPromoOnly,
        setListenToReachability, setNewData, isActive, showNetworkStatus, setDeviceOrientation,
        enableVideoLogMessages, getTimerEvent, setTimerEvent, paymentMade,
        showInterstitial, canShowInterstitial, hasInterstitialCache, getInterstitialAvailableTime,
        getTimeSinceInterstitial, getInterstitialsRemaining, setInterstitialBlockTime, getInterstitialBlockTime,
        getInterstitialPaymentBlock, getInterstitialSkipCount, resetInterstitialShownCounter,
        testCanShowInterstitial, getInterstitialBlockInterstitialsTime, getVideosBlockInterstitialsTime,
        getInterstitialLocations,
        showRewardedVideo, canShowRewardedVideo, hasRewardedVideoCache, getRewardedVideoAvailableTime,
        getTimeSinceRewardedVideo, getRewardedVideosRemaining, getRewardForNonPremiumCurrency,
        getRewardCurrencyForLocation, getRewardValueForLocation, getRewardFallbackForLocation,
        testCanShowRewardedVideo, getRewardedVideoLocations,
        showAdBanner, cacheAdBanner, hideAdBanner, setBannerBlockTime, getBannerBlockTime, getBannerPaymentBlock,
        testCanShowBanner, getBannerLocations,
        showOfferWall, canShowOfferWall, enableOfferWallVCSCheck, testCanShowOfferWall, getOfferWallLocations,
        canShowZVMessage, showZVMessage, hasZVMessageCache, getZVMessageBlockInterstitialsTime,
        canShowCrossPromo, isCrossPromoLoading, showCrossPromo, getCrossPromoPaymentBlock,
        getCrossPromoBlockInterstitialsTime,
    }

    /// <summary>The exported name of every entry point, by <see cref="EntryPoint"/>.</summary>
    private static readonly string[] s_EntryPointNames = Array.ConvertAll(Enum.GetNames<EntryPoint>(), static n => ENTRY_POINT_PREFIX + n);

    /// <summary>
    /// Addresses found so far, indexed by EntryPoint value; 0 means not found yet. The table
    /// belongs to the instance, so a new component looks its entry points up afresh.
    /// </summary>
    private readonly nint[] m_EntryPoints = new nint[s_EntryPointNames.Length];

    protected override void Awake()
    {
        // Published first, so code reached by the calls below can already find this component
        // through Main.
        Main.AdFrameworkInterface = this;
        ZorAppTrunkInterface.clientAwake();
        Call(EntryPoint.preInit, sceneObject.name);
        // Registered last, so that preInit has been attempted before a consent answer can come
        // through the listener and start the full initialisation.
        cPrivacyHelper.RegisterListener(this);
    }

    protected override void Update()
    {
        if (!m_MessageQueueNeedsDraining) return;
        // Cleared before the call, so that a request raised while the drain runs stays set and is
        // served by the next Update. Clearing it afterwards would lose that request.
        m_MessageQueueNeedsDraining = false;
        Call(EntryPoint.drainMessageQueue);
    }

    /// <summary>The library gets no call; the studio's trunk module follows the app's pauses and resumes.</summary>
    protected override void OnApplicationPause(bool paused) => ZorAppTrunkInterface.clientPause(paused);

    protected override void OnApplicationQuit()
    {
        // The library is stopped while the trunk module is still up, the reverse of the order in
        // Awake. If kill cannot be found, the failure is logged and clientDestroy still runs.
        Call(EntryPoint.kill);
        ZorAppTrunkInterface.clientDestroy();
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it still points here. If component A wakes, then B,
        // and A is destroyed afterwards, the reference to B survives.
        if (ReferenceEquals(Main.AdFrameworkInterface, this)) Main.AdFrameworkInterface = null;
    }

    /// <summary>The library asks for its queued callbacks to be delivered; the drain runs on the next per-frame step.</summary>
    [NativeCallback]
    public void DrainMessageQueue(string message) => m_MessageQueueNeedsDraining = true;

    public void OnConsentGiven(bool bConsented)
    {
        // The answer goes over before init, so the library has it when it initialises. A refusal
        // is sent as 0 and initialisation follows all the same. On a repeated answer the new value
        // is sent again, while Initialise returns at once.
        Call(EntryPoint.setGDPRConsent, B(bConsented));
        Initialise();
    }

    /// <summary>
    /// No consent value is sent on this path; the library is initialised without a setGDPRConsent
    /// call.
    /// </summary>
    public void OnConsentBypassed() => Initialise();

    public void UnregisterPrivacyListener() => cPrivacyHelper.UnregisterPrivacyListener(this);

    private void Initialise()
    {
        if (m_InitialiseCalled) return;
        string uuid = ZorApp.GetUniqueID();
        // The scene object's name is the same text that preInit received.
        Call(EntryPoint.init, sceneObject.name, m_Google_InitialiserJSON, uuid);
        // The arguments are matched by position alone. The fifth is the reserved one and has to
        // stay, or the audio and banner names would move out of the sixth and seventh places.
        SetRewardCallbacks(m_RewardCallbackObject, m_RewardQueuedFunction, m_RewardGivenFunction, m_RewardOfferWallGivenFunction,
            string.Empty, m_AdvertHasAudioFunction, m_BannerAdShowingFunction);
        SetListenToReachability(true);
        // Asks for a first drain at the next Update without waiting for the library to request
        // one.
        m_MessageQueueNeedsDraining = true;
        // Set last: if a step above throws, the latch stays open and a later consent answer tries
        // the whole sequence again.
        m_InitialiseCalled = true;
    }

    /// <summary>Initialises the library for cross-promotion alone; the game initialises fully and never calls it.</summary>
    internal void InitCrossPromoOnly(string json, bool fromJson) => Call(EntryPoint.initCrossPromoOnly, json, B(fromJson));

    public void SetListenToReachability(bool bListen) => Call(EntryPoint.setListenToReachability, B(bListen));
    public void SetNewData(string strData) => Call(EntryPoint.setNewData, strData);
    /// <summary>
    /// Truth values come back as C integers, and any non-zero answer counts as true. A missing
    /// entry point yields 0 and therefore reads as false, which a caller cannot tell from a real
    /// "no".
    /// </summary>
    public virtual bool IsActive() => CallInt(EntryPoint.isActive) != 0;
    public void ShowNetworkStatus() => Call(EntryPoint.showNetworkStatus);
    public void SetDeviceOrientation(bool bPortrait) => Call(EntryPoint.setDeviceOrientation, B(bPortrait));
    public void EnableVideoLogMessages(bool bEnable) => Call(EntryPoint.enableVideoLogMessages, B(bEnable));
    public int GetTimerEvent(string name) => CallInt(EntryPoint.getTimerEvent, name);
    public void SetTimerEvent(string name) => Call(EntryPoint.setTimerEvent, name);
    public virtual void SetPaymentMade(bool nValue) => Call(EntryPoint.paymentMade, B(nValue));

    public virtual bool ShowInterstitial(string pszLocation) => CallInt(EntryPoint.showInterstitial, pszLocation) != 0;
    public bool CanShowInterstitial(string pszLocation) => CallInt(EntryPoint.canShowInterstitial, pszLocation) != 0;
    public virtual bool HasInterstitialCache() => CallInt(EntryPoint.hasInterstitialCache) != 0;
    public int GetInterstitialAvailableTime(string pszLocation) => CallInt(EntryPoint.getInterstitialAvailableTime, pszLocation);
    public int GetTimeSinceInterstitial() => CallInt(EntryPoint.getTimeSinceInterstitial);
    public int GetInterstitialsRemaining(string pszLocation) => CallInt(EntryPoint.getInterstitialsRemaining, pszLocation);
    public void SetInterstitialBlockTime(int nSeconds) => Call(EntryPoint.setInterstitialBlockTime, nSeconds);
    public virtual int GetInterstitialBlockTime() => CallInt(EntryPoint.getInterstitialBlockTime);
    public bool GetInterstitialPaymentBlock() => CallInt(EntryPoint.getInterstitialPaymentBlock) != 0;
    public virtual int GetInterstitialSkipCount(string pszLocation) => CallInt(EntryPoint.getInterstitialSkipCount, pszLocation);
    public void ResetInterstitialShownCounter(string pszLocation, bool bUseRemoteOffset) => Call(EntryPoint.resetInterstitialShownCounter, pszLocation, B(bUseRemoteOffset));
    /// <summary>
    /// The text is null both when the entry point is missing and when the library returns a null
    /// pointer, so callers have to handle null.
    /// </summary>
    public string? TestCanShowInterstitial(string pszLocation) => CallText(EntryPoint.testCanShowInterstitial, pszLocation);
    /// <summary>
    /// The names turn round in this group: the C# name puts the blocked advert first, the export
    /// puts the blocking one first. "BlockedByRewardedVideo" below therefore maps to
    /// getVideosBlockInterstitialsTime.
    /// </summary>
    public int GetInterstitialBlockedByInterstitialTime() => CallInt(EntryPoint.getInterstitialBlockInterstitialsTime);
    public int GetInterstitialBlockedByRewardedVideoTime() => CallInt(EntryPoint.getVideosBlockInterstitialsTime);
    public string? GetInterstitialLocations() => CallText(EntryPoint.getInterstitialLocations);

    /// <summary>
    /// Location first, currency second. Both are strings, so the compiler would not notice them
    /// being swapped.
    /// </summary>
    public bool ShowRewardedVideo(string pszLocation, string pszCurrency) => CallInt(EntryPoint.showRewardedVideo, pszLocation, pszCurrency) != 0;
    public bool CanShowRewardedVideo(string pszLocation) => CallInt(EntryPoint.canShowRewardedVideo, pszLocation) != 0;
    public bool HasRewardedVideoCache() => CallInt(EntryPoint.hasRewardedVideoCache) != 0;
    public int GetRewardedVideoAvailableTime(string pszLocation) => CallInt(EntryPoint.getRewardedVideoAvailableTime, pszLocation);
    public int GetTimeSinceRewardedVideo() => CallInt(EntryPoint.getTimeSinceRewardedVideo);
    public int GetRewardedVideosRemaining(string pszLocation) => CallInt(EntryPoint.getRewardedVideosRemaining, pszLocation);
    /// <summary>
    /// Takes a currency, unlike its neighbours, which take a location.
    /// </summary>
    public int GetRewardForNonPremiumCurrency(string pszCurrency) => CallInt(EntryPoint.getRewardForNonPremiumCurrency, pszCurrency);
    public string? GetRewardCurrencyForLocation(string pszLocation) => CallText(EntryPoint.getRewardCurrencyForLocation, pszLocation);
    public int GetRewardValueForLocation(string pszLocation) => CallInt(EntryPoint.getRewardValueForLocation, pszLocation);
    public string? GetRewardFallbackForLocation(string pszLocation) => CallText(EntryPoint.getRewardFallbackForLocation, pszLocation);
    public string? TestCanShowRewardedVideo(string pszLocation) => CallText(EntryPoint.testCanShowRewardedVideo, pszLocation);
    public string? GetRewardedVideoLocations() => CallText(EntryPoint.getRewardedVideoLocations);

    public virtual bool ShowBanner(string pszLocation) => CallInt(EntryPoint.showAdBanner, pszLocation) != 0;
    public virtual void CacheBanner() => Call(EntryPoint.cacheAdBanner);
    public void HideBanner() => Call(EntryPoint.hideAdBanner);
    public void SetBannerBlockTime(int nSeconds) => Call(EntryPoint.setBannerBlockTime, nSeconds);
    public int GetBannerBlockTime() => CallInt(EntryPoint.getBannerBlockTime);
    public bool GetBannerPaymentBlock() => CallInt(EntryPoint.getBannerPaymentBlock) != 0;
    public string? TestCanShowBanner(string pszLocation) => CallText(EntryPoint.testCanShowBanner, pszLocation);
    public string? GetBannerLocations() => CallText(EntryPoint.getBannerLocations);

    public bool ShowOfferWall(string pszLocation) => CallInt(EntryPoint.showOfferWall, pszLocation) != 0;
    public bool CanShowOfferWall(string pszLocation) => CallInt(EntryPoint.canShowOfferWall, pszLocation) != 0;
    /// <summary>
    /// The switch travels as an integer ahead of the float, which selects the Call overload with an
    /// int and a float.
    /// </summary>
    public void EnableOfferWallVCSCheck(bool bEnable, float fSetTickTimer) => Call(EntryPoint.enableOfferWallVCSCheck, B(bEnable), fSetTickTimer);
    public string? TestCanShowOfferWall(string pszLocation) => CallText(EntryPoint.testCanShowOfferWall, pszLocation);
    public string? GetOfferWallLocations() => CallText(EntryPoint.getOfferWallLocations);

    public virtual bool CanShowZVMessage(bool bForced) => CallInt(EntryPoint.canShowZVMessage, B(bForced)) != 0;
    public virtual bool ShowZVMessage(bool bForced) => CallInt(EntryPoint.showZVMessage, B(bForced)) != 0;
    public bool HasZVMessageCache() => CallInt(EntryPoint.hasZVMessageCache) != 0;
    public int GetInterstitialBlockedByZVMessageTime() => CallInt(EntryPoint.getZVMessageBlockInterstitialsTime);

    public bool CanShowCrossPromo() => CallInt(EntryPoint.canShowCrossPromo) != 0;
    public bool IsCrossPromoLoading() => CallInt(EntryPoint.isCrossPromoLoading) != 0;
    public bool ShowCrossPromo() => CallInt(EntryPoint.showCrossPromo) != 0;
    public bool GetCrossPromoPaymentBlock() => CallInt(EntryPoint.getCrossPromoPaymentBlock) != 0;
    public int GetInterstitialBlockedByCrossPromoTime() => CallInt(EntryPoint.getCrossPromoBlockInterstitialsTime);

    private void SetRewardCallbacks(string callbackClass, string callbackRewardQueuedFunction, string callbackRewardFunction,
        string callbackRewardOfferWallFunction, string reserved, string callbackAdHasAudioFunction, string callbackBannerAdShowingFunction)
    {
        // Seven texts fit none of the Call overloads, so the function pointer is built here. It is
        // resolved before anything is allocated, so the early return has nothing to free.
        var fn = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*, byte*, byte*, byte*, byte*, void>)Resolve(EntryPoint.setRewardCallbacks);
        if (fn == null) return;
        byte* a = NativeText.Allocate(callbackClass), b = NativeText.Allocate(callbackRewardQueuedFunction);
        byte* c = NativeText.Allocate(callbackRewardFunction), d = NativeText.Allocate(callbackRewardOfferWallFunction);
        byte* e = NativeText.Allocate(reserved), f = NativeText.Allocate(callbackAdHasAudioFunction);
        byte* g = NativeText.Allocate(callbackBannerAdShowingFunction);
        // The texts live only for the duration of this call. The library has to copy any name it
        // wants to use later, since the finally block releases them even if the call throws.
        try { fn(a, b, c, d, e, f, g); }
        finally
        {
            NativeText.Free(a); NativeText.Free(b); NativeText.Free(c); NativeText.Free(d);
            NativeText.Free(e); NativeText.Free(f); NativeText.Free(g);
        }
    }

    /// <summary>
    /// The int result steers callers to the integer overloads; there is none that takes a bool.
    /// </summary>
    private static int B(bool value) => value ? 1 : 0;

    /// <summary>The address of an entry point, looked up on first use; 0 (logged) while it cannot be found.</summary>
    private nint Resolve(EntryPoint entry)
    {
        nint address = m_EntryPoints[(int)entry];
        if (address != 0) return address;
        // The name is doubled because, inside namespace Zorvane, a bare Platform means the
        // namespace Zorvane.Platform and not the class in it.
        var resolver = Platform.Platform.NativeLibraries;
        string name = s_EntryPointNames[(int)entry];
        // A resolver that reports success with address 0 is treated as a failure too. Nothing is
        // stored in that case, so a library that becomes available later is found by the next
        // call, and each failed call logs again.
        if (resolver is null || !resolver.TryGetExport(FRAMEWORK_DLL, name, out address) || address == 0)
        {
            Log.Error("AdFramework - entry point " + name + " not found in " + FRAMEWORK_DLL);
            return 0;
        }
        m_EntryPoints[(int)entry] = address;
        return address;
    }

    /// <summary>
    /// In all these helpers the overload fixes the native signature the address is cast to, and
    /// nothing checks it against the library. Call(setBannerBlockTime, 30), for example, calls the
    /// address as void(int). A new entry point must go through the overload that matches its C
    /// declaration, or the arguments and result are misread.
    /// </summary>
    private void Call(EntryPoint entry)
    {
        var fn = (delegate* unmanaged[Cdecl]<void>)Resolve(entry);
        if (fn != null) fn();
    }

    private void Call(EntryPoint entry, int value)
    {
        var fn = (delegate* unmanaged[Cdecl]<int, void>)Resolve(entry);
        if (fn != null) fn(value);
    }

    private void Call(EntryPoint entry, int value, float number)
    {
        var fn = (delegate* unmanaged[Cdecl]<int, float, void>)Resolve(entry);
        if (fn != null) fn(value, number);
    }

    private void Call(EntryPoint entry, string? text)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, void>)Resolve(entry);
        // Returning before the allocation means that a missing entry point costs no unmanaged
        // memory.
        if (fn == null) return;
        byte* a = NativeText.Allocate(text);
        try { fn(a); }
        finally { NativeText.Free(a); }
    }

    private void Call(EntryPoint entry, string? text, int value)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, int, void>)Resolve(entry);
        if (fn == null) return;
        byte* a = NativeText.Allocate(text);
        try { fn(a, value); }
        finally { NativeText.Free(a); }
    }

    private void Call(EntryPoint entry, string? first, string? second, string? third)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)Resolve(entry);
        if (fn == null) return;
        byte* a = NativeText.Allocate(first), b = NativeText.Allocate(second), c = NativeText.Allocate(third);
        try { fn(a, b, c); }
        finally { NativeText.Free(a); NativeText.Free(b); NativeText.Free(c); }
    }

    private int CallInt(EntryPoint entry)
    {
        var fn = (delegate* unmanaged[Cdecl]<int>)Resolve(entry);
        return fn == null ? 0 : fn();
    }

    private int CallInt(EntryPoint entry, int value)
    {
        var fn = (delegate* unmanaged[Cdecl]<int, int>)Resolve(entry);
        return fn == null ? 0 : fn(value);
    }

    private int CallInt(EntryPoint entry, string? text)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, int>)Resolve(entry);
        if (fn == null) return 0;
        byte* a = NativeText.Allocate(text);
        // The result is taken first and the argument freed afterwards, on return as well as on an
        // exception.
        try { return fn(a); }
        finally { NativeText.Free(a); }
    }

    private int CallInt(EntryPoint entry, string? first, string? second)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Resolve(entry);
        if (fn == null) return 0;
        byte* a = NativeText.Allocate(first), b = NativeText.Allocate(second);
        try { return fn(a, b); }
        finally { NativeText.Free(a); NativeText.Free(b); }
    }

    private string? CallText(EntryPoint entry)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*>)Resolve(entry);
        // Read copies the text into a managed string and the pointer is dropped. It is not freed
        // here, because the memory is the library's and did not come from NativeText.Allocate.
        return fn == null ? null : NativeText.Read(fn());
    }

    private string? CallText(EntryPoint entry, string? text)
    {
        var fn = (delegate* unmanaged[Cdecl]<byte*, byte*>)Resolve(entry);
        if (fn == null) return null;
        byte* a = NativeText.Allocate(text);
        // The answer is copied before the finally block frees the argument, so the result stays
        // valid even if the library returns a pointer into the text it was given.
        try { return NativeText.Read(fn(a)); }
        finally { NativeText.Free(a); }
    }
}
