using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The log console: the notice that the console is off, the line and category lists, and the close button.</summary>
public static class DebugConsoleTemplate
{
    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        t.Title("Console", 200f);
        t.Label("DisabledMessage", "The console is off in this build.", null, Top, new Vector2(0f, -340f), new Vector2(1000f, 80f));
        t.Holder("ConsoleLines", null, Centre, new Vector2(120f, -40f), new Vector2(780f, 1200f));
        t.Holder("ConsoleCategories", null, Centre, new Vector2(-400f, -40f), new Vector2(220f, 1200f));
        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_CONSOLE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 160f), new Vector2(400f, 120f), Accent, backKey: true);
    }
}
