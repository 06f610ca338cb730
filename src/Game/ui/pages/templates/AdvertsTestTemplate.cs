/*
 * Lays out the developers' advert test page and wires it to its script. The page registry's row
 * creates the script and passes it to Build, which stores the five status labels in the script's
 * fields. Those labels start empty, so their text must come from elsewhere. The buttons carry only
 * an action value; nothing here handles a press.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The developers' advert test page: five status texts and a grid of buttons that force adverts.</summary>
public static class AdvertsTestTemplate
{
    /// <summary>
    /// Order sets the place in the grid: left to right, then down, two to a row.
    /// </summary>
    private static readonly (cButton.eButton Action, string Label)[] s_Buttons =
    [
        (cButton.eButton.TEST_ADS_SHOW_INTERSTITIAL, "Interstitial"),
        (cButton.eButton.TEST_ADS_RESET_INTERSTITIAL, "Reset interstitial"),
        (cButton.eButton.TEST_ADS_SHOW_VIDEO, "Video"),
        (cButton.eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE, "Video unavailable"),
        (cButton.eButton.TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK, "Video fallback"),
        (cButton.eButton.TEST_ADS_TOGGLE_BANNER_TOP, "Banner top"),
        (cButton.eButton.TEST_ADS_TOGGLE_BANNER_BOTTOM, "Banner bottom"),
        (cButton.eButton.TEST_ADS_RESET_BANNERS, "Reset banners"),
        (cButton.eButton.TEST_ADS_SHOW_ZVMESSAGE, "Studio message"),
        (cButton.eButton.TEST_ADS_RESET_ZVMESSAGE, "Reset message"),
        (cButton.eButton.TEST_ADS_SHOW_OFFERWALL, "Offer wall"),
        (cButton.eButton.TEST_ADS_TOGGLE_PAYMENT, "Toggle payment"),
        (cButton.eButton.TEST_ADS_SHOW_NETWORKS, "Networks"),
    ];

    public static void Build(PageTemplate t, Zorvane.cAdsTestScreen stats)
    {
        t.PageBackdrop(Backdrop);
        t.Title("Advert test", 160f);
        // Each text is as tall as its lines (five, three, two, two and one), above the grid of buttons.
        stats.m_StatInfo_Interstitial = Stat(t, "StatInfo_Interstitial", 250f, 5);
        stats.m_StatInfo_Videos = Stat(t, "StatInfo_Videos", 470f, 3);
        stats.m_StatInfo_Banners = Stat(t, "StatInfo_Banners", 610f, 2);
        stats.m_StatInfo_ZVMessage = Stat(t, "StatInfo_ZVMessage", 710f, 2);
        stats.m_StatInfo_Misc = Stat(t, "StatInfo_Misc", 810f, 1);
        for (int i = 0; i < s_Buttons.Length; i++)
        {
            var (action, label) = s_Buttons[i];
            // Rows count up from the bottom edge. With 13 entries, i = 0 gives 330 + 6 * 100 = 930
            // and i = 12 gives 330, alone on the left. An even count leaves the 330 row empty:
            // with 14, the lowest is 430.
            var offset = new Vector2(i % 2 == 0 ? -250f : 250f, 330f + (s_Buttons.Length / 2 - i / 2) * 100f);
            var button = t.Button(action.ToString(), action, label, null, Bottom, offset, new Vector2(460f, 96f));
            // Throws if the button has no Text below it.
            button.GetComponentInChildren<Engine.UI.Text>(true)!.fontSize = 36;
        }
        t.Button("LeaveButton", cButton.eButton.TEST_ADS_SCREEN_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 180f), new Vector2(480f, 130f), Accent, backKey: true, negative: true);
    }

    /// <summary>
    /// Converts a top edge to a centre: 250 with 5 lines gives -350 and height 200, so the label
    /// spans 250 to 450, above the next at 470.
    /// </summary>
    private static Engine.UI.Text Stat(PageTemplate t, string name, float fromTop, int lines) =>
        t.Label(name, string.Empty, null, Top, new Vector2(0f, -fromTop - lines * 20f), new Vector2(1000f, lines * 40f), 30, Engine.TextAnchor.UpperLeft);
}
