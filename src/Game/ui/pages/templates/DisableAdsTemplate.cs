/*
 * Builds a popup with a title, two descriptions and two stacked buttons, one to watch a video and
 * one to decline. It keeps no references; the choice leaves the popup as the pressed button's
 * action.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The offer to switch adverts off for a while by watching a video, or to carry on with them.</summary>
public static class DisableAdsTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 900f));
        t.Label("Title", TermCatalogue.UI_Adverts.Title, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        t.Label("TopDescription", TermCatalogue.UI_Adverts.TopDescription, panel, Top, new Vector2(0f, -250f), new Vector2(820f, 140f));
        t.Label("BottomDescription", TermCatalogue.UI_Adverts.DisableAdsDescription, panel, Centre, new Vector2(0f, -20f), new Vector2(820f, 140f));
        t.Button("WatchButton", cButton.eButton.ADS_WATCH_AD, TermCatalogue.UI_General.Watch, panel, Bottom, new Vector2(0f, 260f), new Vector2(520f, 150f), Positive);
        // The back key counts as declining, so it cannot start a video. This button's top is 160
        // above the popup's bottom, 25 below the watch button.
        t.Button("NoThanksButton", cButton.eButton.ADS_NO_THANKS, TermCatalogue.UI_Adverts.NoThanks, panel, Bottom, new Vector2(0f, 100f), new Vector2(480f, 120f), backKey: true, negative: true);
    }
}
