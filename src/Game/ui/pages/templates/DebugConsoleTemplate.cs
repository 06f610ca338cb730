/*
 * Builds the log console page and the small buttons that drive it. The build stores the notice and
 * two list poolers on the screen object, then binds each control to one of that object's methods
 * through DebugControls.Add. Those controls call the screen directly, while the close button goes
 * through a game action.
 */
using System.Numerics;
using Engine.UI;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The log console: the notice that the console is off, the line and category lists, their controls and the close button.</summary>
public static class DebugConsoleTemplate
{
    public static void Build(PageTemplate t, cDebugConsoleScreen screen)
    {
        t.PageBackdrop(Backdrop);
        t.Title("Console", 200f);
        screen.m_DisabledMessage = t.Label("DisabledMessage", "The console is off in this build.", null, Top, new Vector2(0f, -340f), new Vector2(1000f, 80f)).sceneObject;
        // Centred at x 120 and 780 wide, the lines span -270 to 510; the categories end at -290,
        // leaving 20 units between the lists.
        var lines = t.Holder("ConsoleLines", null, Centre, new Vector2(120f, -40f), new Vector2(780f, 1200f));
        screen.m_ConsolePooler = PooledListTemplate.Lines<cConsoleLine>(t, lines);
        var categories = t.Holder("ConsoleCategories", null, Centre, new Vector2(-400f, -40f), new Vector2(220f, 1200f));
        screen.m_CategoryPooler = PooledListTemplate.Categories<cConsoleCategory>(t, categories);
        DebugControls.Add(t, screen, "AllOnButton", "All on", new Vector2(-360f, 760f), s => s.ToggleAll(true));
        DebugControls.Add(t, screen, "AllOffButton", "All off", new Vector2(-120f, 760f), s => s.ToggleAll(false));
        DebugControls.Add(t, screen, "ClearButton", "Clear", new Vector2(120f, 760f), s => s.ClearAll());
        DebugControls.Add(t, screen, "TopButton", "Top", new Vector2(360f, 760f), s => s.SkipToTop());
        DebugControls.Add(t, screen, "BottomButton", "Bottom", new Vector2(360f, -680f), s => s.SkipToBottom());
        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_CONSOLE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 160f), new Vector2(400f, 120f), Accent, backKey: true);
    }
}

/// <summary>Small labelled buttons of the developer pages, each bound to one operation of the page's script.</summary>
public static class DebugControls
{
    /// <summary>
    /// The target is passed back into the call on each click, so the callers' lambdas need not
    /// capture the screen. T is inferred from the target, which gives the lambda the page's own
    /// methods.
    /// </summary>
    public static Button Add<T>(PageTemplate t, T target, string name, string label, Vector2 offset, Action<T> call) where T : Behaviour
    {
        var image = t.Image(name, null, Centre, offset, new Vector2(220f, 80f), Neutral);
        // The image is the button's touch area, so it must catch touches.
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(target, call);
        t.Label("Label", label, image.sceneObject, Centre, Vector2.Zero, new Vector2(220f, 80f), 34);
        return button;
    }
}
