using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Support;

/// <summary>
/// The button actions that stand apart, each with why: those that no subsystem answers, those that no page carries,
/// and those that only the developers' pages carry. Every other action below <see cref="B.COUNT"/> is answered by one
/// subsystem and carried by a page of a release build; the tests that hold the routes and the pages to this say so.
/// </summary>
internal static class ButtonActionLists
{
    /// <summary>Actions that no subsystem answers: a press does nothing beyond its sound, the touch reset and the pulse.</summary>
    public static readonly IReadOnlyDictionary<B, string> Unanswered = new Dictionary<B, string>
    {
        [B.NOT_SET] = "a button without an action: the dispatcher itself logs the error before it asks the subsystems",
        [B.FB_INVITE] = "the settings' invite buttons open the panel and send the invites by listeners of their own; the action adds nothing",
        [B.SHARE_CHARACTER_LEAVE] = "the design gives it no behaviour",
        [B.QUALITY_SETTINGS_ENTER] = "the design gives it no behaviour",
        [B.QUALITY_SETTINGS_LEAVE] = "the design gives it no behaviour",
        [B.ADS_REMOVE] = "the design gives it no behaviour",
        [B.REMOVE_ADS_BACK] = "the design gives it no behaviour",
        [B.TEST_ADS_RESET_ZVMESSAGE] = "the design gives it no behaviour: the advert test page's button does nothing",
        [B.SHOW_DEBUG_VISUALISERS] = "the debug menu's button opens the debug bar by a listener of its own; the action adds nothing",
        [(B)67] = "a reserved value",
        [(B)73] = "a reserved value",
    };

    /// <summary>Actions that no page of any build carries: a designer could give one to a button, and the tests give it to the title's play button.</summary>
    public static readonly IReadOnlyDictionary<B, string> WithoutPage = new Dictionary<B, string>
    {
        [B.NOT_SET] = "no button is left without an action",
        [B.SHARE_CHARACTER_SHARE] = "the game has no character-share page",
        [B.SHARE_CHARACTER_LEAVE] = "the game has no character-share page",
        [B.QUALITY_SETTINGS_ENTER] = "the game has no quality page",
        [B.QUALITY_SETTINGS_LEAVE] = "the game has no quality page",
        [B.ADS_REMOVE] = "the game has no remove-ads page",
        [B.REMOVE_ADS_BACK] = "the game has no remove-ads page",
        [B.CHARACTER_SELECT_ENTER] = "the game's pages carry no button into the character select",
        [B.RESTART] = "the game's pages carry no restart button: the results' retry starts the next run",
        [B.STORE_ENTER] = "the bottom bar enters the store by its tabs (STORE_SHIPS, STORE_TRAILS)",
        [(B)67] = "a reserved value",
        [(B)73] = "a reserved value",
    };

    /// <summary>Actions that only the developers' pages carry, which only a development build holds.</summary>
    public static readonly IReadOnlyDictionary<B, string> OnDeveloperPagesOnly = Each(
        ("the debug menu's and the developers' pages' own buttons",
            [B.SHOW_DEBUG_INFO, B.SHOW_DEBUG_MENU, B.SHOW_DEBUG_VISUALISERS, B.SHOW_DEBUG_CONSOLE, B.SHOW_DEBUG_HISTORY, B.TEST_ADS_SCREEN_ENTER]),
        ("the advert test page's buttons",
            [B.TEST_ADS_SCREEN_LEAVE, B.TEST_ADS_SHOW_INTERSTITIAL, B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE, B.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK,
                B.TEST_ADS_RESET_INTERSTITIAL, B.TEST_ADS_SHOW_VIDEO, B.TEST_ADS_TOGGLE_BANNER_TOP, B.TEST_ADS_TOGGLE_BANNER_BOTTOM,
                B.TEST_ADS_SHOW_ZVMESSAGE, B.TEST_ADS_SHOW_OFFERWALL, B.TEST_ADS_RESET_BANNERS, B.TEST_ADS_TOGGLE_PAYMENT,
                B.TEST_ADS_RESET_ZVMESSAGE, B.TEST_ADS_SHOW_NETWORKS]));

    private static Dictionary<B, string> Each(params (string Why, B[] Actions)[] groups) =>
        groups.SelectMany(group => group.Actions.Select(action => (action, group.Why))).ToDictionary(pair => pair.action, pair => pair.Why);
}
