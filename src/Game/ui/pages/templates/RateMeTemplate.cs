/*
 * Lays out one popup panel with its texts hung from the top edge and its three answers stacked
 * from the bottom, each answer told apart by its eButton action.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The request to rate the app, with its gift: rate now, later, or never.</summary>
public static class RateMeTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 900f));
        t.Label("Title", TermCatalogue.UI_RateMeScreen.RateMe, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        t.Label("Description", TermCatalogue.UI_RateMeScreen.WillgiveAGift, panel, Top, new Vector2(0f, -260f), new Vector2(820f, 160f));
        // Offsets are to button centres: this one spans 350 to 490, the next 200 to 320, leaving
        // 30 units between.
        t.Button("RateButton", cButton.eButton.RATE_ME_SCREEN_OK, TermCatalogue.UI_RateMeScreen.RateButtonYes, panel, Bottom, new Vector2(0f, 420f), new Vector2(520f, 140f), Positive);
        // The back key counts as later, not as a refusal.
        t.Button("LaterButton", cButton.eButton.RATE_ME_SCREEN_LATER, TermCatalogue.UI_General.Laterbutton, panel, Bottom, new Vector2(0f, 260f), new Vector2(480f, 120f), backKey: true);
        t.Button("NeverButton", cButton.eButton.RATE_ME_SCREEN_DENIED, TermCatalogue.UI_RateMeScreen.RateButtonNo, panel, Bottom, new Vector2(0f, 110f), new Vector2(480f, 120f), negative: true);
    }
}
