using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The developers' advert test page: five status texts and a grid of buttons that force adverts.</summary>
public static class AdvertsTestTemplate
{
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

    private static readonly string[] s_Stats = ["StatInfo_Interstitial", "StatInfo_Videos", "StatInfo_Banners", "StatInfo_ZVMessage", "StatInfo_Misc"];

    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        t.Title("Advert test", 200f);
        for (int i = 0; i < s_Stats.Length; i++)
            t.Label(s_Stats[i], string.Empty, null, Top, new Vector2(0f, -320f - i * 70f), new Vector2(1000f, 64f), 32, Engine.TextAnchor.MiddleLeft);
        for (int i = 0; i < s_Buttons.Length; i++)
        {
            var (action, label) = s_Buttons[i];
            var offset = new Vector2(i % 2 == 0 ? -250f : 250f, 640f + (s_Buttons.Length / 2 - i / 2) * 110f);
            var button = t.Button(action.ToString(), action, label, null, Bottom, offset, new Vector2(460f, 96f));
            button.GetComponentInChildren<Engine.UI.Text>(true)!.fontSize = 36;
        }
        t.Button("LeaveButton", cButton.eButton.TEST_ADS_SCREEN_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 180f), new Vector2(480f, 130f), Accent, backKey: true, negative: true);
    }
}
