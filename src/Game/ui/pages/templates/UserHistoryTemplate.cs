using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The action history: the entry and category lists and the close button.</summary>
public static class UserHistoryTemplate
{
    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        t.Title("History", 200f);
        t.Holder("HistoryLines", null, Centre, new Vector2(120f, -40f), new Vector2(780f, 1300f));
        t.Holder("HistoryCategories", null, Centre, new Vector2(-400f, -40f), new Vector2(220f, 1300f));
        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_HISTORY, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 160f), new Vector2(400f, 120f), Accent, backKey: true);
    }
}
