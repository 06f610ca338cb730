/*
 * Lets the game's native calls land in a managed simulation. RegisterExports publishes the
 * addresses of the static entry points under their own names, and the game calls them with plain C
 * types. An entry point reads its text arguments into managed strings, gets the installed instance
 * from Library, which also records the call, and hands the values to an instance method. Numbers
 * go back as they are, yes-or-no answers through Answer, and texts through Own, which keeps their
 * unmanaged memory in s_ReturnedTexts. A library has to be installed in s_Active before the first
 * call.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zorvane;
using Zorvane.Platform;

namespace Device.Ads;

/// <summary>
/// The C entry points of the simulated ad library, with the signatures the game calls them by: texts as
/// NUL-terminated UTF-8 (null as a null pointer), booleans as 32-bit integers, returned texts owned by the library
/// (each stays valid until the same entry point returns its next text). They answer for the library installed last.
/// </summary>
public sealed unsafe partial class SimulatedAdLibrary
{
    /// <summary>
    /// The name is taken from the game's interface class instead of being spelled again, so a
    /// change there carries over to the registrations here.
    /// </summary>
    private const string Dll = AdFrameworkInterface.FRAMEWORK_DLL;

    /// <summary>The texts last returned by each entry point, kept until that entry point returns again.</summary>
    private static readonly Dictionary<string, nint> s_ReturnedTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// Finds the instance that answers and records the call before any work is done, so a request
    /// that is refused afterwards stands in the record too. Callers pass their C name and their
    /// arguments in the order of the C signature, with flags as the raw integers received: a flag
    /// of 2 is recorded as 2, though the library method gets true.
    /// </summary>
    private static SimulatedAdLibrary Library(string entryPoint, params ReadOnlySpan<CallArg> args)
    {
        // The mark only quiets the compiler and checks nothing at run time. s_Active must be set
        // by now, since a managed exception cannot be handed on to an unmanaged caller.
        var library = s_Active!;
        library.Record(entryPoint, args);
        return library;
    }

    /// <summary>
    /// Copies a text into unmanaged memory that stays owned here, so the caller must not free it
    /// and must copy what it wants to keep. There is one slot per entry point, not per location:
    /// after asking testCanShowInterstitial about location A and then B, the pointer for A is no
    /// longer valid, while a text from getInterstitialLocations still is.
    /// </summary>
    private static byte* Own(string entryPoint, string? text)
    {
        // Remove takes the old pointer out of the map as it is freed, so it cannot be freed a
        // second time, even when the new text is null and nothing takes its place. The new text is
        // a managed string and so cannot lie in the memory released here.
        if (s_ReturnedTexts.Remove(entryPoint, out var previous)) NativeText.Free((byte*)previous);
        byte* owned = NativeText.Allocate(text);
        // A null pointer is returned but not stored, so an entry in the map is always memory to
        // free.
        if (owned != null) s_ReturnedTexts[entryPoint] = (nint)owned;
        return owned;
    }

    /// <summary>
    /// Fills the table with static addresses, which belong to no instance: the same address serves
    /// whichever library s_Active holds at the time of the call. Registering again also brings back
    /// an entry point that was taken out with Unregister, and leaves its look-up count as it was.
    /// </summary>
    private static void RegisterExports(NativeExportTable table)
    {
        // In each line the name and the address must be of the same method. The compiler checks
        // the pointer type against the method, but not the name against the address: two entry
        // points of equal signature could be crossed and still compile. The last type in the angle
        // brackets is the return type.
        table.Register(Dll, nameof(_AdFramework_preInit), (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&_AdFramework_preInit);
        table.Register(Dll, nameof(_AdFramework_init), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void>)&_AdFramework_init);
        // Seven text pointers and no result; the count has to match, because a caller using this
        // address passes its arguments by position.
        table.Register(Dll, nameof(_AdFramework_setRewardCallbacks), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, byte*, byte*, byte*, byte*, void>)&_AdFramework_setRewardCallbacks);
        table.Register(Dll, nameof(_AdFramework_drainMessageQueue), (nint)(delegate* unmanaged[Cdecl]<void>)&_AdFramework_drainMessageQueue);
        table.Register(Dll, nameof(_AdFramework_kill), (nint)(delegate* unmanaged[Cdecl]<void>)&_AdFramework_kill);
        table.Register(Dll, nameof(_AdFramework_setGDPRConsent), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_setGDPRConsent);
        table.Register(Dll, nameof(_AdFramework_initCrossPromoOnly), (nint)(delegate* unmanaged[Cdecl]<byte*, int, void>)&_AdFramework_initCrossPromoOnly);
        table.Register(Dll, nameof(_AdFramework_setListenToReachability), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_setListenToReachability);
        table.Register(Dll, nameof(_AdFramework_setNewData), (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&_AdFramework_setNewData);
        table.Register(Dll, nameof(_AdFramework_isActive), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_isActive);
        table.Register(Dll, nameof(_AdFramework_showNetworkStatus), (nint)(delegate* unmanaged[Cdecl]<void>)&_AdFramework_showNetworkStatus);
        table.Register(Dll, nameof(_AdFramework_setDeviceOrientation), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_setDeviceOrientation);
        table.Register(Dll, nameof(_AdFramework_enableVideoLogMessages), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_enableVideoLogMessages);
        table.Register(Dll, nameof(_AdFramework_getTimerEvent), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getTimerEvent);
        table.Register(Dll, nameof(_AdFramework_setTimerEvent), (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&_AdFramework_setTimerEvent);
        table.Register(Dll, nameof(_AdFramework_paymentMade), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_paymentMade);
        table.Register(Dll, nameof(_AdFramework_showInterstitial), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_showInterstitial);
        table.Register(Dll, nameof(_AdFramework_canShowInterstitial), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_canShowInterstitial);
        table.Register(Dll, nameof(_AdFramework_hasInterstitialCache), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_hasInterstitialCache);
        table.Register(Dll, nameof(_AdFramework_getInterstitialAvailableTime), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getInterstitialAvailableTime);
        table.Register(Dll, nameof(_AdFramework_getTimeSinceInterstitial), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getTimeSinceInterstitial);
        table.Register(Dll, nameof(_AdFramework_getInterstitialsRemaining), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getInterstitialsRemaining);
        table.Register(Dll, nameof(_AdFramework_setInterstitialBlockTime), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_setInterstitialBlockTime);
        table.Register(Dll, nameof(_AdFramework_getInterstitialBlockTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getInterstitialBlockTime);
        table.Register(Dll, nameof(_AdFramework_getInterstitialPaymentBlock), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getInterstitialPaymentBlock);
        table.Register(Dll, nameof(_AdFramework_getInterstitialSkipCount), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getInterstitialSkipCount);
        table.Register(Dll, nameof(_AdFramework_resetInterstitialShownCounter), (nint)(delegate* unmanaged[Cdecl]<byte*, int, void>)&_AdFramework_resetInterstitialShownCounter);
        // The first byte* is the location passed in, the second the text handed back, which comes
        // from Own and is not the caller's to free.
        table.Register(Dll, nameof(_AdFramework_testCanShowInterstitial), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_testCanShowInterstitial);
        table.Register(Dll, nameof(_AdFramework_getInterstitialBlockInterstitialsTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getInterstitialBlockInterstitialsTime);
        table.Register(Dll, nameof(_AdFramework_getVideosBlockInterstitialsTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getVideosBlockInterstitialsTime);
        table.Register(Dll, nameof(_AdFramework_getInterstitialLocations), (nint)(delegate* unmanaged[Cdecl]<byte*>)&_AdFramework_getInterstitialLocations);
        table.Register(Dll, nameof(_AdFramework_showRewardedVideo), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, int>)&_AdFramework_showRewardedVideo);
        table.Register(Dll, nameof(_AdFramework_canShowRewardedVideo), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_canShowRewardedVideo);
        table.Register(Dll, nameof(_AdFramework_hasRewardedVideoCache), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_hasRewardedVideoCache);
        table.Register(Dll, nameof(_AdFramework_getRewardedVideoAvailableTime), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getRewardedVideoAvailableTime);
        table.Register(Dll, nameof(_AdFramework_getTimeSinceRewardedVideo), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getTimeSinceRewardedVideo);
        table.Register(Dll, nameof(_AdFramework_getRewardedVideosRemaining), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getRewardedVideosRemaining);
        table.Register(Dll, nameof(_AdFramework_getRewardForNonPremiumCurrency), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getRewardForNonPremiumCurrency);
        table.Register(Dll, nameof(_AdFramework_getRewardCurrencyForLocation), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_getRewardCurrencyForLocation);
        table.Register(Dll, nameof(_AdFramework_getRewardValueForLocation), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_getRewardValueForLocation);
        table.Register(Dll, nameof(_AdFramework_getRewardFallbackForLocation), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_getRewardFallbackForLocation);
        table.Register(Dll, nameof(_AdFramework_testCanShowRewardedVideo), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_testCanShowRewardedVideo);
        table.Register(Dll, nameof(_AdFramework_getRewardedVideoLocations), (nint)(delegate* unmanaged[Cdecl]<byte*>)&_AdFramework_getRewardedVideoLocations);
        table.Register(Dll, nameof(_AdFramework_showAdBanner), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_showAdBanner);
        table.Register(Dll, nameof(_AdFramework_cacheAdBanner), (nint)(delegate* unmanaged[Cdecl]<void>)&_AdFramework_cacheAdBanner);
        table.Register(Dll, nameof(_AdFramework_hideAdBanner), (nint)(delegate* unmanaged[Cdecl]<void>)&_AdFramework_hideAdBanner);
        table.Register(Dll, nameof(_AdFramework_setBannerBlockTime), (nint)(delegate* unmanaged[Cdecl]<int, void>)&_AdFramework_setBannerBlockTime);
        table.Register(Dll, nameof(_AdFramework_getBannerBlockTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getBannerBlockTime);
        table.Register(Dll, nameof(_AdFramework_getBannerPaymentBlock), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getBannerPaymentBlock);
        table.Register(Dll, nameof(_AdFramework_testCanShowBanner), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_testCanShowBanner);
        table.Register(Dll, nameof(_AdFramework_getBannerLocations), (nint)(delegate* unmanaged[Cdecl]<byte*>)&_AdFramework_getBannerLocations);
        table.Register(Dll, nameof(_AdFramework_showOfferWall), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_showOfferWall);
        table.Register(Dll, nameof(_AdFramework_canShowOfferWall), (nint)(delegate* unmanaged[Cdecl]<byte*, int>)&_AdFramework_canShowOfferWall);
        // The timer is a 32-bit float. Integers and floats can travel in different registers, so
        // the types here must be exactly those the caller uses.
        table.Register(Dll, nameof(_AdFramework_enableOfferWallVCSCheck), (nint)(delegate* unmanaged[Cdecl]<int, float, void>)&_AdFramework_enableOfferWallVCSCheck);
        table.Register(Dll, nameof(_AdFramework_testCanShowOfferWall), (nint)(delegate* unmanaged[Cdecl]<byte*, byte*>)&_AdFramework_testCanShowOfferWall);
        table.Register(Dll, nameof(_AdFramework_getOfferWallLocations), (nint)(delegate* unmanaged[Cdecl]<byte*>)&_AdFramework_getOfferWallLocations);
        table.Register(Dll, nameof(_AdFramework_canShowZVMessage), (nint)(delegate* unmanaged[Cdecl]<int, int>)&_AdFramework_canShowZVMessage);
        table.Register(Dll, nameof(_AdFramework_showZVMessage), (nint)(delegate* unmanaged[Cdecl]<int, int>)&_AdFramework_showZVMessage);
        table.Register(Dll, nameof(_AdFramework_hasZVMessageCache), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_hasZVMessageCache);
        table.Register(Dll, nameof(_AdFramework_getZVMessageBlockInterstitialsTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getZVMessageBlockInterstitialsTime);
        table.Register(Dll, nameof(_AdFramework_canShowCrossPromo), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_canShowCrossPromo);
        table.Register(Dll, nameof(_AdFramework_isCrossPromoLoading), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_isCrossPromoLoading);
        table.Register(Dll, nameof(_AdFramework_showCrossPromo), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_showCrossPromo);
        table.Register(Dll, nameof(_AdFramework_getCrossPromoPaymentBlock), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getCrossPromoPaymentBlock);
        table.Register(Dll, nameof(_AdFramework_getCrossPromoBlockInterstitialsTime), (nint)(delegate* unmanaged[Cdecl]<int>)&_AdFramework_getCrossPromoBlockInterstitialsTime);
    }

    /// <summary>
    /// UnmanagedCallersOnly means the method can be entered by its address alone: C# code cannot
    /// call it directly, and its parameters must have the same form on both sides, hence byte* for
    /// a text and int for a flag. The calling convention has to agree with the pointer type in
    /// RegisterExports.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_preInit(byte* objectNameText)
    {
        // The text is copied into a managed string first, because the record and the library may
        // hold it after the caller has released its buffer.
        string? objectName = NativeText.Read(objectNameText);
        var library = Library(nameof(_AdFramework_preInit), objectName);
        library.PreInit(objectName);
    }

    /// <summary>
    /// The three texts have the same C type, so only their order tells them apart: object name,
    /// JSON, uuid. A swap would compile and show up only in what the library receives. Null texts
    /// are passed on as null.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_init(byte* objectNameText, byte* jsonText, byte* uuidText)
    {
        string? objectName = NativeText.Read(objectNameText);
        string? json = NativeText.Read(jsonText);
        string? uuid = NativeText.Read(uuidText);
        var library = Library(nameof(_AdFramework_init), objectName, json, uuid);
        library.Init(objectName, json, uuid);
    }

    /// <summary>
    /// Takes the names of the functions that messages are sent to, as one class name followed by
    /// six further texts.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setRewardCallbacks(byte* callbackClassText, byte* callbackRewardQueuedFunctionText, byte* callbackRewardFunctionText, byte* callbackRewardOfferWallFunctionText, byte* reservedText, byte* callbackAdHasAudioFunctionText, byte* callbackBannerAdShowingFunctionText)
    {
        string? callbackClass = NativeText.Read(callbackClassText);
        string? callbackRewardQueuedFunction = NativeText.Read(callbackRewardQueuedFunctionText);
        string? callbackRewardFunction = NativeText.Read(callbackRewardFunctionText);
        string? callbackRewardOfferWallFunction = NativeText.Read(callbackRewardOfferWallFunctionText);
        string? reserved = NativeText.Read(reservedText);
        string? callbackAdHasAudioFunction = NativeText.Read(callbackAdHasAudioFunctionText);
        string? callbackBannerAdShowingFunction = NativeText.Read(callbackBannerAdShowingFunctionText);
        var library = Library(nameof(_AdFramework_setRewardCallbacks), callbackClass, callbackRewardQueuedFunction, callbackRewardFunction, callbackRewardOfferWallFunction, reserved, callbackAdHasAudioFunction, callbackBannerAdShowingFunction);
        // The list keeps the order of the C signature, the reserved fifth text included. Leaving
        // that one out would move the audio callback from index 5 to 4 and the banner callback
        // from 6 to 5.
        library.SetRewardCallbacks([callbackClass, callbackRewardQueuedFunction, callbackRewardFunction, callbackRewardOfferWallFunction, reserved, callbackAdHasAudioFunction, callbackBannerAdShowingFunction]);
    }

    /// <summary>
    /// Reward messages move only when the game calls this. With the default AdRewardOrder one drain
    /// sends the reward and the next one drops the active flag, so a caller that waits for isActive
    /// to become 0 has to keep draining while it waits.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_drainMessageQueue()
    {
        var library = Library(nameof(_AdFramework_drainMessageQueue));
        library.DrainMessageQueue();
    }

    /// <summary>
    /// Passes the shutdown on to the instance. Texts handed out earlier are not freed by this
    /// method; each stays in its slot until its own entry point returns again.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_kill()
    {
        var library = Library(nameof(_AdFramework_kill));
        library.Kill();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setGDPRConsent(int bConsented)
    {
        var library = Library(nameof(_AdFramework_setGDPRConsent), bConsented);
        // C has no bool of a fixed size in this interface, so 0 is false and each other value
        // true; the flags further down are converted in the same way.
        library.SetGDPRConsent(bConsented != 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_initCrossPromoOnly(byte* jsonText, int fromJson)
    {
        string? json = NativeText.Read(jsonText);
        var library = Library(nameof(_AdFramework_initCrossPromoOnly), json, fromJson);
        // Only the JSON reaches the library. The fromJson value goes into the call record, where a
        // test can read what the game passed.
        library.InitCrossPromoOnly(json);
    }

    /// <summary>
    /// The flag is recorded as the integer received and handed on as a bool.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setListenToReachability(int bListen)
    {
        var library = Library(nameof(_AdFramework_setListenToReachability), bListen);
        library.SetListenToReachability(bListen != 0);
    }

    /// <summary>
    /// Hands the text on unread: this layer does not parse it, so null or malformed data reaches
    /// SetNewData as it came.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setNewData(byte* strDataText)
    {
        string? strData = NativeText.Read(strDataText);
        var library = Library(nameof(_AdFramework_setNewData), strData);
        library.SetNewData(strData);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_isActive()
    {
        var library = Library(nameof(_AdFramework_isActive));
        // Library has to come first, as Answer and IsActive are called on the instance it returns.
        // How soon this drops after an advert depends on the AdRewardOrder: by default not before
        // the reward was sent, with InactiveBeforeReward as soon as the advert ends.
        return library.Answer(library.IsActive());
    }

    /// <summary>
    /// Takes nothing and returns nothing, so the entry in the call record is all that this layer
    /// itself leaves behind.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_showNetworkStatus()
    {
        var library = Library(nameof(_AdFramework_showNetworkStatus));
        library.ShowNetworkStatus();
    }

    /// <summary>
    /// A single flag carries the orientation: non-zero for portrait, 0 for anything else.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setDeviceOrientation(int bPortrait)
    {
        var library = Library(nameof(_AdFramework_setDeviceOrientation), bPortrait);
        library.SetDeviceOrientation(bPortrait != 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_enableVideoLogMessages(int bEnable)
    {
        var library = Library(nameof(_AdFramework_enableVideoLogMessages), bEnable);
        library.EnableVideoLogMessages(bEnable != 0);
    }

    /// <summary>
    /// The number comes back directly and not through Answer, which serves the yes-or-no entry
    /// points. The name is passed on unchanged, null included.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getTimerEvent(byte* nameText)
    {
        string? name = NativeText.Read(nameText);
        var library = Library(nameof(_AdFramework_getTimerEvent), name);
        return library.GetTimerEvent(name);
    }

    /// <summary>
    /// Sends only the name, with no time or value beside it. getTimerEvent is asked by the same
    /// text, so both sides must spell it alike.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setTimerEvent(byte* nameText)
    {
        string? name = NativeText.Read(nameText);
        var library = Library(nameof(_AdFramework_setTimerEvent), name);
        library.SetTimerEvent(name);
    }

    /// <summary>
    /// The value is passed on as a number, not turned into a flag here: what counts as a payment is
    /// up to SetPaymentMade. The result shows in PaymentMade, which the payment-block getters for
    /// interstitials, banners and cross promotion answer from.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_paymentMade(int nValue)
    {
        var library = Library(nameof(_AdFramework_paymentMade), nValue);
        library.SetPaymentMade(nValue);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showInterstitial(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_showInterstitial), pszLocation);
        // The return value tells the game at once whether the request was taken; a refusal is
        // counted in the location's Skipped. The end of the advert is learned separately, by
        // asking isActive.
        return library.Answer(library.ShowInterstitial(pszLocation));
    }

    /// <summary>
    /// Asks the same question as showInterstitial without showing anything. The two are separate
    /// calls with separate records, so a game that checks first and then shows leaves two entries.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_canShowInterstitial(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_canShowInterstitial), pszLocation);
        return library.Answer(library.CanShowInterstitial(pszLocation));
    }

    /// <summary>
    /// Takes no location, so the answer is for interstitials as a whole and does not say that a
    /// certain location may show one; canShowInterstitial is the call for that.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_hasInterstitialCache()
    {
        var library = Library(nameof(_AdFramework_hasInterstitialCache));
        return library.Answer(library.HasInterstitialCache());
    }

    /// <summary>
    /// Returns a number for one location, so it skips Answer; the text is read before Library is
    /// called because the record needs it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialAvailableTime(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getInterstitialAvailableTime), pszLocation);
        return library.GetInterstitialAvailableTime(pszLocation);
    }

    /// <summary>
    /// Not tied to a location, unlike the available time above: the caller gets one figure for
    /// interstitials as a whole.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getTimeSinceInterstitial()
    {
        var library = Library(nameof(_AdFramework_getTimeSinceInterstitial));
        return library.GetTimeSinceInterstitial();
    }

    /// <summary>
    /// Goes by location, since the limit and the shown count are kept on each AdLocation.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialsRemaining(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getInterstitialsRemaining), pszLocation);
        return library.GetInterstitialsRemaining(pszLocation);
    }

    /// <summary>
    /// Takes the seconds as given: no range is checked here, so zero and negative values reach the
    /// library too.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setInterstitialBlockTime(int nSeconds)
    {
        var library = Library(nameof(_AdFramework_setInterstitialBlockTime), nSeconds);
        library.SetInterstitialBlockTime(nSeconds);
    }

    /// <summary>
    /// Reads back the setting of setInterstitialBlockTime. It is easily confused with
    /// getInterstitialBlockInterstitialsTime, which asks for the blocking caused by interstitials
    /// instead.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialBlockTime()
    {
        var library = Library(nameof(_AdFramework_getInterstitialBlockTime));
        return library.GetInterstitialBlockTime();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialPaymentBlock()
    {
        var library = Library(nameof(_AdFramework_getInterstitialPaymentBlock));
        // Answers from PaymentMade, the same value that the banner and cross-promotion getters
        // use, so the three cannot disagree at a given moment.
        return library.Answer(library.PaymentMade);
    }

    /// <summary>
    /// Gives the number of refused requests for the location, the counterpart on the C side of
    /// AdLocation.Skipped.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialSkipCount(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getInterstitialSkipCount), pszLocation);
        return library.GetInterstitialSkipCount(pszLocation);
    }

    /// <summary>
    /// With a non-zero flag the count starts from the location's RemoteShownOffset: an offset of 3
    /// makes it begin at 3, as if three adverts had shown already.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_resetInterstitialShownCounter(byte* pszLocationText, int bUseRemoteOffset)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_resetInterstitialShownCounter), pszLocation, bUseRemoteOffset);
        library.ResetInterstitialShownCounter(pszLocation, bUseRemoteOffset != 0);
    }

    /// <summary>
    /// Answers with a text where canShowInterstitial gives a plain yes or no. The pointer holds
    /// until the next call of this entry point, for whatever location that is.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_testCanShowInterstitial(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_testCanShowInterstitial), pszLocation);
        return Own(nameof(_AdFramework_testCanShowInterstitial), library.TestCanShowInterstitial(pszLocation));
    }

    /// <summary>
    /// The first of four entry points that share GetInterstitialBlockedTime and differ only in the
    /// AdKind they pass: interstitials here, then rewarded videos, ZV messages and cross promotion.
    /// Banners and offer walls have no such entry point.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getInterstitialBlockInterstitialsTime()
    {
        var library = Library(nameof(_AdFramework_getInterstitialBlockInterstitialsTime));
        return library.GetInterstitialBlockedTime(AdKind.Interstitial);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getVideosBlockInterstitialsTime()
    {
        var library = Library(nameof(_AdFramework_getVideosBlockInterstitialsTime));
        // The kind names what does the blocking, not what is blocked: this is the time for which
        // rewarded videos hold back interstitials.
        return library.GetInterstitialBlockedTime(AdKind.RewardedVideo);
    }

    /// <summary>
    /// Returns the locations of one kind as a single text. Interstitials, rewarded videos, banners
    /// and offer walls each have their own entry point for this, and so their own slot in
    /// s_ReturnedTexts: fetching one list leaves the others valid.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getInterstitialLocations()
    {
        var library = Library(nameof(_AdFramework_getInterstitialLocations));
        return Own(nameof(_AdFramework_getInterstitialLocations), library.GetLocations(AdKind.Interstitial));
    }

    /// <summary>
    /// The currency matters beyond this call: where the location's PaidCurrency is null, the reward
    /// message echoes the text passed here, exactly as the game wrote it. The return value covers
    /// only the start of the video; the outcome follows as a message through a later drain, or not
    /// at all for NeverReported.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showRewardedVideo(byte* pszLocationText, byte* pszCurrencyText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        string? pszCurrency = NativeText.Read(pszCurrencyText);
        var library = Library(nameof(_AdFramework_showRewardedVideo), pszLocation, pszCurrency);
        return library.Answer(library.ShowRewardedVideo(pszLocation, pszCurrency));
    }

    /// <summary>
    /// Needs only the location. The currency is not part of the question, so it first appears in
    /// the call that shows the video.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_canShowRewardedVideo(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_canShowRewardedVideo), pszLocation);
        return library.Answer(library.CanShowRewardedVideo(pszLocation));
    }

    /// <summary>
    /// Covers rewarded videos as a whole, without a location.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_hasRewardedVideoCache()
    {
        var library = Library(nameof(_AdFramework_hasRewardedVideoCache));
        return library.Answer(library.HasRewardedVideoCache());
    }

    /// <summary>
    /// The counterpart of getInterstitialAvailableTime for videos, answered by a library method of
    /// its own.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getRewardedVideoAvailableTime(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getRewardedVideoAvailableTime), pszLocation);
        return library.GetRewardedVideoAvailableTime(pszLocation);
    }

    /// <summary>
    /// One figure for rewarded videos in general; a caller cannot ask it for a single location.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getTimeSinceRewardedVideo()
    {
        var library = Library(nameof(_AdFramework_getTimeSinceRewardedVideo));
        return library.GetTimeSinceRewardedVideo();
    }

    /// <summary>
    /// Returns the count itself, so 0 is a real answer here and not a false.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getRewardedVideosRemaining(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getRewardedVideosRemaining), pszLocation);
        return library.GetRewardedVideosRemaining(pszLocation);
    }

    /// <summary>
    /// The only reward query that is keyed by a currency; the three that follow go by location.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getRewardForNonPremiumCurrency(byte* pszCurrencyText)
    {
        string? pszCurrency = NativeText.Read(pszCurrencyText);
        var library = Library(nameof(_AdFramework_getRewardForNonPremiumCurrency), pszCurrency);
        return library.GetRewardForNonPremiumCurrency(pszCurrency);
    }

    /// <summary>
    /// A location's RewardCurrency may be null, and a null text leaves here as a null pointer, so
    /// the caller has to be ready for one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getRewardCurrencyForLocation(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getRewardCurrencyForLocation), pszLocation);
        return Own(nameof(_AdFramework_getRewardCurrencyForLocation), library.GetRewardCurrencyForLocation(pszLocation));
    }

    /// <summary>
    /// Gives the amount alone. The currency belonging to it comes from
    /// getRewardCurrencyForLocation, so a caller that wants both makes two calls with the same
    /// location.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getRewardValueForLocation(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getRewardValueForLocation), pszLocation);
        return library.GetRewardValueForLocation(pszLocation);
    }

    /// <summary>
    /// A location without a fallback offer holds an empty text, not null, so a caller should treat
    /// both as no offer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getRewardFallbackForLocation(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_getRewardFallbackForLocation), pszLocation);
        return Own(nameof(_AdFramework_getRewardFallbackForLocation), library.GetRewardFallbackForLocation(pszLocation));
    }

    /// <summary>
    /// Has its own slot, apart from that of the interstitial test, so the caller may hold one text
    /// of each at the same time.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_testCanShowRewardedVideo(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_testCanShowRewardedVideo), pszLocation);
        return Own(nameof(_AdFramework_testCanShowRewardedVideo), library.TestCanShowRewardedVideo(pszLocation));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getRewardedVideoLocations()
    {
        var library = Library(nameof(_AdFramework_getRewardedVideoLocations));
        // The name given to Own must be that of this entry point. With another's name the call
        // would free a text that the other's caller may still be reading.
        return Own(nameof(_AdFramework_getRewardedVideoLocations), library.GetLocations(AdKind.RewardedVideo));
    }

    /// <summary>
    /// There is no canShow entry point for banners: the game either tries and looks at this answer
    /// or asks testCanShowBanner for a text.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showAdBanner(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_showAdBanner), pszLocation);
        return library.Answer(library.ShowBanner(pszLocation));
    }

    /// <summary>
    /// Neither takes a location nor reports success, so the caller learns nothing from the call
    /// itself.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_cacheAdBanner()
    {
        var library = Library(nameof(_AdFramework_cacheAdBanner));
        library.CacheBanner();
    }

    /// <summary>
    /// No location is needed to hide a banner, though one is needed to show it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_hideAdBanner()
    {
        var library = Library(nameof(_AdFramework_hideAdBanner));
        library.HideBanner();
    }

    /// <summary>
    /// Kept apart from the interstitial block time: setting one does not go through the other's
    /// method. The seconds are not checked here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_setBannerBlockTime(int nSeconds)
    {
        var library = Library(nameof(_AdFramework_setBannerBlockTime), nSeconds);
        library.SetBannerBlockTime(nSeconds);
    }

    /// <summary>
    /// Reads the banner setting back as a plain number.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getBannerBlockTime()
    {
        var library = Library(nameof(_AdFramework_getBannerBlockTime));
        return library.GetBannerBlockTime();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getBannerPaymentBlock()
    {
        var library = Library(nameof(_AdFramework_getBannerPaymentBlock));
        // Reads the shared PaymentMade; there is no payment state for banners alone.
        return library.Answer(library.PaymentMade);
    }

    /// <summary>
    /// The only way to ask about a banner before showing it, and it answers in text, not with a
    /// number.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_testCanShowBanner(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_testCanShowBanner), pszLocation);
        return Own(nameof(_AdFramework_testCanShowBanner), library.TestCanShowBanner(pszLocation));
    }

    /// <summary>
    /// Lists banner locations; the text stays readable while other entry points are called, but not
    /// past the next call of this one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getBannerLocations()
    {
        var library = Library(nameof(_AdFramework_getBannerLocations));
        return Own(nameof(_AdFramework_getBannerLocations), library.GetLocations(AdKind.Banner));
    }

    /// <summary>
    /// Returns only whether the wall opened. What the player earns there, the location's
    /// OfferWallGems, is reported when the wall closes.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showOfferWall(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_showOfferWall), pszLocation);
        return library.Answer(library.ShowOfferWall(pszLocation));
    }

    /// <summary>
    /// Asks by location like the interstitial and video checks, and its answer also goes through
    /// Answer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_canShowOfferWall(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_canShowOfferWall), pszLocation);
        return library.Answer(library.CanShowOfferWall(pszLocation));
    }

    /// <summary>
    /// The only entry point here that takes a float. The flag comes first and the timer second, and
    /// the timer is handed on even when the flag is 0.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void _AdFramework_enableOfferWallVCSCheck(int bEnable, float fSetTickTimer)
    {
        var library = Library(nameof(_AdFramework_enableOfferWallVCSCheck), bEnable, fSetTickTimer);
        library.EnableOfferWallVCSCheck(bEnable != 0, fSetTickTimer);
    }

    /// <summary>
    /// The text stays valid until this entry point is called again, whichever location is asked
    /// about then.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_testCanShowOfferWall(byte* pszLocationText)
    {
        string? pszLocation = NativeText.Read(pszLocationText);
        var library = Library(nameof(_AdFramework_testCanShowOfferWall), pszLocation);
        return Own(nameof(_AdFramework_testCanShowOfferWall), library.TestCanShowOfferWall(pszLocation));
    }

    /// <summary>
    /// The last of the location lists; ZV messages and cross promotion have none, as they are shown
    /// without a location name.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* _AdFramework_getOfferWallLocations()
    {
        var library = Library(nameof(_AdFramework_getOfferWallLocations));
        return Own(nameof(_AdFramework_getOfferWallLocations), library.GetLocations(AdKind.OfferWall));
    }

    /// <summary>
    /// Takes a flag where the other kinds take a location. To learn what showZVMessage would do,
    /// pass the same bForced value here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_canShowZVMessage(int bForced)
    {
        var library = Library(nameof(_AdFramework_canShowZVMessage), bForced);
        return library.Answer(library.CanShowZVMessage(bForced != 0));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showZVMessage(int bForced)
    {
        var library = Library(nameof(_AdFramework_showZVMessage), bForced);
        // The forced flag is turned into a bool for the library only; the record, written just
        // before, keeps the integer.
        return library.Answer(library.ShowZVMessage(bForced != 0));
    }

    /// <summary>
    /// Takes no forced flag, so unlike canShowZVMessage its answer cannot depend on one.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_hasZVMessageCache()
    {
        var library = Library(nameof(_AdFramework_hasZVMessageCache));
        return library.Answer(library.HasZVMessageCache());
    }

    /// <summary>
    /// Gives the time for which ZV messages hold back interstitials, by the method the interstitial
    /// and video getters use.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getZVMessageBlockInterstitialsTime()
    {
        var library = Library(nameof(_AdFramework_getZVMessageBlockInterstitialsTime));
        return library.GetInterstitialBlockedTime(AdKind.ZVMessage);
    }

    /// <summary>
    /// Needs neither location nor flag, so the answer rests wholly on the state of the installed
    /// library.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_canShowCrossPromo()
    {
        var library = Library(nameof(_AdFramework_canShowCrossPromo));
        return library.Answer(library.CanShowCrossPromo());
    }

    /// <summary>
    /// Separate from canShowCrossPromo, so the game can tell a cross promotion that is still
    /// loading from one it cannot show.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_isCrossPromoLoading()
    {
        var library = Library(nameof(_AdFramework_isCrossPromoLoading));
        return library.Answer(library.IsCrossPromoLoading());
    }

    /// <summary>
    /// Returns the answer of the attempt itself, so the game need not ask canShowCrossPromo first.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_showCrossPromo()
    {
        var library = Library(nameof(_AdFramework_showCrossPromo));
        return library.Answer(library.ShowCrossPromo());
    }

    /// <summary>
    /// The third reader of PaymentMade: a change made through paymentMade is seen here, for banners
    /// and for interstitials alike.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getCrossPromoPaymentBlock()
    {
        var library = Library(nameof(_AdFramework_getCrossPromoPaymentBlock));
        return library.Answer(library.PaymentMade);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int _AdFramework_getCrossPromoBlockInterstitialsTime()
    {
        var library = Library(nameof(_AdFramework_getCrossPromoBlockInterstitialsTime));
        // Passing CrossPromo is all that sets this apart from its three siblings; a wrong kind
        // here would still compile and return a believable number.
        return library.GetInterstitialBlockedTime(AdKind.CrossPromo);
    }
}
