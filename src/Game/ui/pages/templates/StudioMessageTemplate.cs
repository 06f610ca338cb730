using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The studio's message: its title and body, and two layouts of its buttons: one OK button for a message without a
/// link, or open and close buttons for one with a link.
/// </summary>
public static class StudioMessageTemplate
{
    public static void Build(PageTemplate t, Zorvane.cZVMessageScreen screen)
    {
        var panel = t.Popup(new Vector2(920f, 1100f));
        screen.m_Title = t.Label("Title", string.Empty, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        screen.m_Body = t.Label("Body", string.Empty, panel, Centre, new Vector2(0f, 60f), new Vector2(820f, 600f));
        var one = t.Holder("OneButtonLayout", panel, Bottom, new Vector2(0f, 130f), new Vector2(900f, 160f));
        t.Button("OkButton", cButton.eButton.ZV_MESSAGE_CLOSE, TermCatalogue.UI_General.OKButton, one, Centre, Vector2.Zero, new Vector2(480f, 140f), Accent, backKey: true);
        var two = t.Holder("TwoButtonLayout", panel, Bottom, new Vector2(0f, 130f), new Vector2(900f, 160f), active: false);
        screen.m_OneButtonLayout = one;
        screen.m_TwoButtonLayout = two;
        t.Button("OpenButton", cButton.eButton.ZV_MESSAGE_OK, TermCatalogue.UI_General.Open, two, Centre, new Vector2(-220f, 0f), new Vector2(400f, 140f), Accent);
        t.Button("CloseButton", cButton.eButton.ZV_MESSAGE_CLOSE, TermCatalogue.UI_General.NotNowButton, two, Centre, new Vector2(220f, 0f), new Vector2(400f, 140f), backKey: true, negative: true);
    }
}
