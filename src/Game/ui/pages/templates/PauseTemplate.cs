using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The pause page over the stopped run: continue (also the back key) and quit to the title.</summary>
public static class PauseTemplate
{
    public static void Build(PageTemplate t)
    {
        t.PageBackdrop(Dim);
        t.Title(TermCatalogue.UI_PauseScreen.Title, 600f);
        t.Button("ContinueButton", cButton.eButton.PAUSE_CONTINUE, TermCatalogue.UI_General.Continue_, null, Centre, new Vector2(0f, 60f), new Vector2(560f, 180f), Accent, backKey: true);
        t.Button("QuitButton", cButton.eButton.PAUSE_QUIT, TermCatalogue.UI_PauseScreen.Quit, null, Centre, new Vector2(0f, -180f), new Vector2(480f, 140f), negative: true);
    }
}
