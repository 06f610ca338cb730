/*
 * Builds the history page on the given template and leaves the result in the screen object: both
 * list poolers are stored in its fields, and the three switches call its toggle methods through
 * lambdas.
 */
using System.Numerics;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The action history: the entry and category lists, their switches and the close button.</summary>
public static class UserHistoryTemplate
{
    public static void Build(PageTemplate t, cUserHistoryScreen screen)
    {
        t.PageBackdrop(Backdrop);
        t.Title("History", 200f);
        // The two columns stand side by side: this one spans x -270 to 510 and the categories -510
        // to -290, which leaves a gap of 20, so widening one means moving the other.
        var lines = t.Holder("HistoryLines", null, Centre, new Vector2(120f, -40f), new Vector2(780f, 1300f));
        screen.m_HistoryPooler = PooledListTemplate.Lines<cUserHistoryLine>(t, lines);
        var categories = t.Holder("HistoryCategories", null, Centre, new Vector2(-400f, -40f), new Vector2(220f, 1300f));
        screen.m_CategoryPooler = PooledListTemplate.Categories<cUserHistoryCategory>(t, categories);
        DebugControls.Add(t, screen, "AllOnButton", "All on", new Vector2(-240f, 760f), s => s.ToggleAllOn());
        DebugControls.Add(t, screen, "AllOffButton", "All off", new Vector2(0f, 760f), s => s.ToggleAllOff());
        DebugControls.Add(t, screen, "TimeStampsButton", "Times", new Vector2(240f, 760f), s => s.ToggleTimeStamps());
        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_HISTORY, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 160f), new Vector2(400f, 120f), Accent, backKey: true);
    }
}
