using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The character select page: its list of characters and the leave button.</summary>
public static class CharacterSelectTemplate
{
    public static void Build(PageTemplate t)
    {
        t.PageBackdrop(Backdrop);
        t.Title(TermCatalogue.UI_CharacterSelect.Title);
        t.Holder("Characters", null, Centre, Vector2.Zero, new Vector2(960f, 1100f));
        t.Button("LeaveButton", cButton.eButton.CHARACTER_SELECT_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 240f), new Vector2(480f, 140f), backKey: true, negative: true);
    }
}
