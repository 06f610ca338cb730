/*
 * Builds the popup panel first, then parents the question and both buttons to it; a press is
 * identified only by the button's eButton action.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The question whether to leave the app: quit (the game saves first), or stay.</summary>
public static class QuitConfirmTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 600f));
        t.Label("Question", TermCatalogue.UI_QuitScreen.Title, panel, Top, new Vector2(0f, -150f), new Vector2(860f, 140f), HeadingSize);
        // At 380 wide and centred 210 either side, the buttons leave a 40-unit gap.
        t.Button("QuitButton", cButton.eButton.QUIT_APP_CONFIRM, TermCatalogue.UI_General.Yes, panel, Bottom, new Vector2(-210f, 130f), new Vector2(380f, 140f), Negative);
        // The back key takes this button's action, so it never confirms quitting.
        t.Button("CancelButton", cButton.eButton.QUIT_APP_CANCEL, TermCatalogue.UI_General.No, panel, Bottom, new Vector2(210f, 130f), new Vector2(380f, 140f), Accent, backKey: true);
    }
}
