using System.Numerics;
using Engine.UI;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The continue offer after a death: the count-down ring with its seconds, the revive-for-a-video button, the
/// revive-for-gems button with its price, and the button that declines and goes on to the results.
/// </summary>
public static class ContinueTemplate
{
    public static void Build(PageTemplate t, cContinueScreen screen)
    {
        t.PageBackdrop(Dim);
        t.Title(TermCatalogue.UI_General.Continue_, 420f);
        var ring = screen.m_CountdownCircleImage = t.Image("CountdownCircle", null, Centre, new Vector2(0f, 300f), new Vector2(360f, 360f), Accent);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        screen.m_CountdownText = t.Label("CountdownText", "5", ring.sceneObject, Centre, Vector2.Zero, new Vector2(300f, 300f), TitleSize);
        screen.m_VideoReviveButton = t.Button("VideoReviveButton", cButton.eButton.CONTINUE_WATCH_AD, TermCatalogue.UI_General.Watch, null, Centre, new Vector2(0f, -80f), new Vector2(600f, 170f), Positive).sceneObject;
        var gems = t.Button("GemsReviveButton", cButton.eButton.CONTINUE_PAY_CURRENCY, string.Empty, null, Centre, new Vector2(0f, -80f), new Vector2(600f, 170f), Accent);
        screen.m_GemsReviveButton = gems.sceneObject;
        screen.m_GemsReviveText = t.Label("GemsReviveText", "10", gems.sceneObject, Centre, Vector2.Zero, new Vector2(600f, 170f), ButtonLabelSize);
        gems.sceneObject.SetActive(false);
        t.Button("ExitButton", cButton.eButton.CONTINUE_EXIT, TermCatalogue.UI_General.NoThanks, null, Centre, new Vector2(0f, -320f), new Vector2(480f, 130f), backKey: true, negative: true);
    }
}
