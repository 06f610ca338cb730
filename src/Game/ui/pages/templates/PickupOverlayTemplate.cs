namespace VelvetComet;

/// <summary>The overlay the reward icons fly on: one full-screen layer that catches no touches.</summary>
public static class PickupOverlayTemplate
{
    public static void Build(PageTemplate t) => t.FullScreen("Icons");
}
