using System.Numerics;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The popup that no video is available: a panel that says so, or, while a fallback offer runs, its wait with the
/// description, the seconds left and the skip price; the OK and skip buttons.
/// </summary>
public static class NoAdvertsTemplate
{
    public static void Build(PageTemplate t, cNoAdScreen popup)
    {
        var panel = t.Popup(new Vector2(900f, 800f));
        t.Label("Title", TermCatalogue.UI_Video.UnavailableTitle, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        popup.m_NoTimerPanel = t.Holder("NoTimerPanel", panel, Centre, new Vector2(0f, 40f), new Vector2(860f, 300f));
        popup.m_AltDescriptionText = t.Label("AltDescription", TermCatalogue.UI_Video.UnavailableDescription, popup.m_NoTimerPanel, Centre, Vector2.Zero, new Vector2(820f, 280f));
        popup.m_TimerPanel = t.Holder("TimerPanel", panel, Centre, new Vector2(0f, 40f), new Vector2(860f, 300f), active: false);
        popup.m_DescriptionText = t.Label("Description", TermCatalogue.UI_Video_Fallback.Default, popup.m_TimerPanel, Top, new Vector2(0f, -60f), new Vector2(820f, 120f));
        popup.m_TimerText = t.Label("Timer", "0", popup.m_TimerPanel, Bottom, new Vector2(0f, 70f), new Vector2(400f, 120f), TitleSize);
        var skip = t.Button("SkipButton", cButton.eButton.NO_ADS_SKIP, TermCatalogue.UI_Video.VideoSkip, popup.m_TimerPanel, BottomRight, new Vector2(-140f, 70f), new Vector2(240f, 110f));
        popup.m_SkipCost = t.Label("SkipCost", string.Empty, skip.sceneObject, Bottom, new Vector2(0f, -30f), new Vector2(240f, 50f));
        t.Button("OkButton", cButton.eButton.NO_ADS_OK, TermCatalogue.UI_General.OKButton, panel, Bottom, new Vector2(0f, 120f), new Vector2(480f, 140f), Accent, backKey: true);
    }
}
