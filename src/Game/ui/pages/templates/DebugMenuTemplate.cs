using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The developers' debug menu: switches of the frame-rate overlay, console and action history, the advert test page,
/// the button that opens the developers' bar (where the scene has one) and the close button.
/// </summary>
public static class DebugMenuTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 1040f));
        t.Label("Title", "Debug", panel, Top, new Vector2(0f, -90f), new Vector2(860f, 120f), HeadingSize);
        t.Button("FramerateButton", cButton.eButton.SHOW_DEBUG_INFO, "Frame rate", panel, Top, new Vector2(0f, -250f), new Vector2(600f, 120f));
        t.Button("ConsoleButton", cButton.eButton.SHOW_DEBUG_CONSOLE, "Console", panel, Top, new Vector2(0f, -390f), new Vector2(600f, 120f));
        t.Button("HistoryButton", cButton.eButton.SHOW_DEBUG_HISTORY, "History", panel, Top, new Vector2(0f, -530f), new Vector2(600f, 120f));
        t.Button("AdvertsTestButton", cButton.eButton.TEST_ADS_SCREEN_ENTER, "Adverts", panel, Top, new Vector2(0f, -670f), new Vector2(600f, 120f));
        if (SceneObject.Find(MainScene.DebugBarObject)?.GetComponent<Zorvane.cIMGUIBar>() is { } bar)
        {
            var opener = t.Button("DebugBarButton", cButton.eButton.SHOW_DEBUG_VISUALISERS, "Debug bar", panel, Top, new Vector2(0f, -810f), new Vector2(600f, 120f));
            opener.GetComponent<Engine.UI.Button>()!.onClick.AddPersistentListener(bar, static b => b.OpenMenuBar());
        }
        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_MENU, TermCatalogue.UI_General.OKButton, panel, Bottom, new Vector2(0f, 90f), new Vector2(400f, 110f), Accent, backKey: true);
    }
}
