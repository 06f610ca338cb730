using System.Numerics;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The popup that no video is available: a panel that says so, or, while a fallback offer runs, its wait with the
/// description, the timer bar, the seconds left and the skip button with its price; the OK button.
/// </summary>
public static class NoAdvertsTemplate
{
    public static void Build(PageTemplate t, cNoAdScreen popup)
    {
        var panel = t.Popup(new Vector2(900f, 1000f));
        t.Label("Title", TermCatalogue.UI_Video.UnavailableTitle, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        popup.m_NoTimerPanel = t.Holder("NoTimerPanel", panel, Centre, new Vector2(0f, 40f), new Vector2(860f, 300f));
        popup.m_AltDescriptionText = t.Label("AltDescription", TermCatalogue.UI_Video.UnavailableDescription, popup.m_NoTimerPanel, Centre, Vector2.Zero, new Vector2(820f, 280f));
        popup.m_TimerPanel = t.Holder("TimerPanel", panel, Centre, new Vector2(0f, 20f), new Vector2(860f, 600f), active: false);
        popup.m_DescriptionText = t.Label("Description", TermCatalogue.UI_Video_Fallback.Default, popup.m_TimerPanel, Top, new Vector2(0f, -140f), new Vector2(820f, 280f));
        var track = t.Image("TimerBar", popup.m_TimerPanel, Centre, new Vector2(0f, -20f), new Vector2(700f, 36f), Neutral);
        popup.m_TimerBarMask = track.rectTransform;
        var fill = t.Fill("TimerBarFill", Accent, track.sceneObject);
        // Empty until the wait runs.
        fill.rectTransform.anchorMax = new Vector2(0f, 1f);
        popup.m_TimerBarSprite = fill.rectTransform;
        popup.m_TimerText = t.Label("Timer", "0", popup.m_TimerPanel, Centre, new Vector2(0f, -130f), new Vector2(260f, 130f), TitleSize);
        var skip = t.Button("SkipButton", cButton.eButton.NO_ADS_SKIP, TermCatalogue.UI_Video.VideoSkip, popup.m_TimerPanel, Centre, new Vector2(280f, -120f), new Vector2(240f, 110f));
        popup.m_SkipButton = skip.sceneObject;
        popup.m_SkipCost = t.Label("SkipCost", string.Empty, skip.sceneObject, Bottom, new Vector2(0f, -35f), new Vector2(240f, 60f));
        t.Button("OkButton", cButton.eButton.NO_ADS_OK, TermCatalogue.UI_General.OKButton, panel, Bottom, new Vector2(0f, 110f), new Vector2(480f, 140f), Accent, backKey: true);
    }
}
