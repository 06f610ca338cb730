using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The privacy consent page, laid out for a 640 x 1136 screen on a panel that its script scales to the canvas: the
/// title, the body with the link to the policy (a tap on the link opens it), and the accept button.
/// </summary>
public static class PrivacyTemplate
{
    public static void Build(PageTemplate t)
    {
        t.PageBackdrop(Backdrop);
        var panel = t.Holder("Layout", null, Centre, Vector2.Zero, new Vector2(640f, 1136f));
        t.Script<Zorvane.cPrivacyScreen>(panel);
        t.Label("Title", TermCatalogue.UI_PrivacyScreen.Title, panel, Top, new Vector2(0f, -160f), new Vector2(600f, 100f), 48);
        var body = t.Holder("Body", panel, Centre, new Vector2(0f, 40f), new Vector2(580f, 560f));
        body.AddComponent<cTextLinkHandler>();
        t.RichLabel("BodyText", TermCatalogue.Compose("{0}\n<link=\"" + cTextLinkHandler.PRIVACY_POLICY_LINK_ID + "\">{1}</link>", TermCatalogue.UI_PrivacyScreen.BodyText, TermCatalogue.UI_PrivacyScreen.PrivacyLink),
            body, Centre, Vector2.Zero, new Vector2(580f, 560f), 28).raycastTarget = true;
        t.Button("AcceptButton", cButton.eButton.ACCEPT_PRIVACY, TermCatalogue.UI_PrivacyScreen.Confirm, panel, Bottom, new Vector2(0f, 170f), new Vector2(360f, 100f), Accent);
    }
}
