using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Support;

/// <summary>Which pages carry the buttons of an action.</summary>
internal enum ButtonCarrier
{
    /// <summary>A page of a release build carries it on a button a tap (or the back key) reaches.</summary>
    ReleasePage,

    /// <summary>Only the developers' pages carry it, which only a development build holds.</summary>
    DeveloperPages,

    /// <summary>No page of any build carries it: a designer could give it to a button, and the tests give it to the title's play button.</summary>
    NoPage,
}

/// <summary>
/// What one button action is. Each why is null for the ordinary case: one route answers the action, a page of a
/// release build carries it, and its press has an effect the journal shows.
/// </summary>
/// <param name="Action">The action.</param>
/// <param name="NoRoute">Why no route answers the action: a press does nothing beyond its sound, the touch reset and the pulse.</param>
/// <param name="Carrier">Which pages carry it.</param>
/// <param name="CarrierWhy">Why the action is not on a page of a release build; null for <see cref="ButtonCarrier.ReleasePage"/>.</param>
/// <param name="NoEffect">Why its press shows nothing beyond the press feedback.</param>
/// <param name="Reserved">A value of the action vocabulary that names no action.</param>
internal sealed record ButtonAction(B Action, string? NoRoute, ButtonCarrier Carrier, string? CarrierWhy, string? NoEffect, bool Reserved);

/// <summary>
/// The one table of what each button action below <see cref="B.COUNT"/> is, in value order: which route answers it
/// (or why none does), which pages carry it (or why none does), whether its press has an effect (or why not), and
/// whether its value is reserved. The tests of the routes, of the pages and of the presses read it.
/// </summary>
internal static class ButtonActionTable
{
    private const string NoBehaviour = "the design gives it no behaviour";
    private const string Unanswered = "no route answers it";
    private const string DevelopersOwn = "the debug menu's and the developers' pages' own buttons";
    private const string AdvertTestPage = "the advert test page's buttons";

    public static readonly ButtonAction[] Rows =
    [
        Row(B.NOT_SET, noRoute: "a button without an action: the dispatcher itself logs the error before it asks the routes", noPage: "no button is left without an action"),
        Row(B.GAME_RESULT_SHARE),
        Row(B.SHARE_CHARACTER_SHARE, noPage: "the game has no character-share page", noEffect: "the capture it asks for shares nothing: the screenshot helper arms and disarms again"),
        Row(B.FB_INVITE, noRoute: "the settings' invite buttons open the panel and send the invites by listeners of their own; the action adds nothing", noEffect: Unanswered),
        Row(B.ZV_MESSAGE_SHOW),
        Row(B.ZV_MESSAGE_OK),
        Row(B.ZV_MESSAGE_CLOSE),
        Row(B.RATE_ME_SCREEN_OK),
        Row(B.RATE_ME_SCREEN_LATER),
        Row(B.ALLOW_NOTIFICATIONS_OK),
        Row(B.ALLOW_NOTIFICATIONS_LATER),
        Row(B.TOGGLE_REPLAY_KIT, noEffect: "screen recording exists only on another platform: on this phone the switch does nothing"),
        Row(B.TOGGLE_MUSIC),
        Row(B.TOGGLE_SFX),
        Row(B.SETTINGS_SCREEN_ENTER),
        Row(B.SETTINGS_SCREEN_LEAVE),
        Row(B.CREDITS_SCREEN_ENTER),
        Row(B.CREDITS_SCREEN_LEAVE),
        Row(B.NATIVE_SERVICE_LOGIN),
        Row(B.SHOW_LEADERBOARDS),
        Row(B.SHARE_CHARACTER_LEAVE, noRoute: NoBehaviour, noPage: "the game has no character-share page", noEffect: Unanswered),
        Row(B.VIEW_ACHIEVEMENTS),
        Row(B.QUALITY_SETTINGS_ENTER, noRoute: NoBehaviour, noPage: "the game has no quality page", noEffect: Unanswered),
        Row(B.QUALITY_SETTINGS_LEAVE, noRoute: NoBehaviour, noPage: "the game has no quality page", noEffect: Unanswered),
        Row(B.ADS_NO_THANKS),
        Row(B.ADS_WATCH_AD),
        Row(B.ADS_REMOVE, noRoute: NoBehaviour, noPage: "the game has no remove-ads page", noEffect: Unanswered),
        Row(B.REMOVE_ADS_BACK, noRoute: NoBehaviour, noPage: "the game has no remove-ads page", noEffect: Unanswered),
        Row(B.NO_ADS_OK),
        Row(B.NO_ADS_SKIP, noEffect: "the no-advert popup's reward attempt is an empty operation"),
        Row(B.TITLE_SCREEN_PLAY),
        Row(B.FREE_GIFT_ENTER),
        Row(B.FREE_GIFT_LEAVE),
        Row(B.CHARACTER_SELECT_ENTER, noPage: "the game's pages carry no button into the character select"),
        Row(B.CHARACTER_SELECT_LEAVE),
        Row(B.GAMEPLAY_PAUSE),
        Row(B.LANGUAGE_SELECT_ENTER),
        Row(B.LANGUAGE_SELECT_LEAVE),
        Row(B.TEST_ADS_SCREEN_ENTER, developerPages: DevelopersOwn),
        Row(B.TEST_ADS_SCREEN_LEAVE, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_INTERSTITIAL, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_RESET_INTERSTITIAL, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_VIDEO, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_TOGGLE_BANNER_TOP, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_TOGGLE_BANNER_BOTTOM, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_ZVMESSAGE, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_SHOW_OFFERWALL, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_RESET_BANNERS, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_TOGGLE_PAYMENT, developerPages: AdvertTestPage),
        Row(B.TEST_ADS_RESET_ZVMESSAGE, noRoute: NoBehaviour + ": the advert test page's button does nothing", developerPages: AdvertTestPage, noEffect: Unanswered),
        Row(B.SHOW_DEBUG_INFO, developerPages: DevelopersOwn),
        Row(B.SHOW_DEBUG_MENU, developerPages: DevelopersOwn),
        Row(B.SHOW_DEBUG_VISUALISERS, noRoute: "the debug menu's button opens the debug bar by a listener of its own; the action adds nothing", developerPages: DevelopersOwn, noEffect: Unanswered),
        Row(B.SHOW_DEBUG_CONSOLE, developerPages: DevelopersOwn),
        Row(B.SHOW_DEBUG_HISTORY, developerPages: DevelopersOwn),
        Row(B.TEST_ADS_SHOW_NETWORKS, developerPages: AdvertTestPage),
        Row(B.RESTART, noPage: "the game's pages carry no restart button: the results' retry starts the next run"),
        Row(B.FREE_GIFT_WHEEL_BONUS_SPIN),
        Row(B.FREE_GIFT_WHEEL_COLLECT_REWARD),
        Row(B.SETTINGS_HAPTICS_TOGGLE),
        Row(B.STORE_ENTER, noPage: "the bottom bar enters the store by its tabs (STORE_SHIPS, STORE_TRAILS)"),
        Row(B.STORE_LEAVE),
        Row(B.PAUSE_CONTINUE),
        Row(B.PAUSE_QUIT),
        Row(B.RATE_ME_SCREEN_DENIED),
        Reserved(67),
        Row(B.TITLE_SCREEN_ENTER),
        Row(B.CONTINUE_WATCH_AD),
        Row(B.CONTINUE_EXIT),
        Row(B.RESULTS_RETRY),
        Row(B.RESULTS_CONTINUE),
        Reserved(73),
        Row(B.RESULTS_DOUBLE_CURRENCY),
        Row(B.FREE_CURRENCY_VIDEO_AD),
        Row(B.STORE_SHIPS),
        Row(B.STORE_TRAILS),
        Row(B.CHALLENGE_COMPLETE_CONTINUE),
        Row(B.TITLE_QUIT_APP),
        Row(B.QUIT_APP_CONFIRM),
        Row(B.QUIT_APP_CANCEL),
        Row(B.SETTINGS_TOGGLE_BATTERY_SAVER),
        Row(B.ACCEPT_PRIVACY),
        Row(B.SHOW_PRIVACY_POLICY),
        Row(B.CONTINUE_PAY_CURRENCY),
        Row(B.RATE_ME_PROMPT_ACCEPT),
        Row(B.RATE_ME_PROMPT_DENY),
        Row(B.CROSS_PROMO_VIDEO_TAPPED),
    ];

    private static readonly Dictionary<B, ButtonAction> s_ByAction = Rows.ToDictionary(row => row.Action);

    /// <summary>The row of <paramref name="action"/>; a value without a row fails the test that asks.</summary>
    public static ButtonAction Of(B action) =>
        s_ByAction.TryGetValue(action, out var row) ? row : throw new KeyNotFoundException($"the button action table has no row for {action}");

    private static ButtonAction Row(B action, string? noRoute = null, string? noPage = null, string? developerPages = null, string? noEffect = null)
    {
        var carrier = noPage is not null ? ButtonCarrier.NoPage : developerPages is not null ? ButtonCarrier.DeveloperPages : ButtonCarrier.ReleasePage;
        return new ButtonAction(action, noRoute, carrier, noPage ?? developerPages, noEffect, Reserved: false);
    }

    private static ButtonAction Reserved(int value) =>
        Row((B)value, noRoute: "a reserved value", noPage: "a reserved value", noEffect: Unanswered) with { Reserved = true };
}
