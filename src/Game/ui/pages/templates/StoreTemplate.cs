using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The ship and trail store: the ship and trail tabs with their titles, the card list of the open tab, the
/// gems-awarded effect, the call-to-action handler and the back button.
/// </summary>
public static class StoreTemplate
{
    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        var tabs = t.Holder("Tabs", null, Top, new Vector2(0f, -300f), new Vector2(960f, 130f));
        t.Button("ShipsTab", cButton.eButton.STORE_SHIPS, "Ships", tabs, Centre, new Vector2(-240f, 0f), new Vector2(460f, 120f), Accent);
        t.Button("TrailsTab", cButton.eButton.STORE_TRAILS, "Trails", tabs, Centre, new Vector2(240f, 0f), new Vector2(460f, 120f));
        var titles = t.Holder("TabTitles", null, Top, new Vector2(0f, -430f), new Vector2(960f, 100f));
        t.Label("ShipsTitle", "Ships", titles, Centre, Vector2.Zero, new Vector2(960f, 100f), HeadingSize);
        t.Label("TrailsTitle", "Trails", titles, Centre, Vector2.Zero, new Vector2(960f, 100f), HeadingSize).sceneObject.SetActive(false);
        t.Holder("Cards", null, Centre, new Vector2(0f, -60f), new Vector2(960f, 1000f));
        t.Holder("GemsAwarded", null, Centre, Vector2.Zero, new Vector2(600f, 200f), active: false);
        t.Script<cStoreCTAHandler>(t.Holder("CallToAction", null, Bottom, new Vector2(0f, 420f), new Vector2(900f, 120f)));
        t.Button("BackButton", cButton.eButton.STORE_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 290f), new Vector2(480f, 130f), backKey: true, negative: true);
    }
}
