using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The frame-rate overlay: one small text in the top-left corner that catches no touches.</summary>
public static class FramerateOverlayTemplate
{
    public static void Build(PageTemplate t) =>
        t.Label("FramerateText", string.Empty, null, TopLeft, new Vector2(160f, -250f), new Vector2(300f, 60f), 32, Engine.TextAnchor.MiddleLeft);
}
