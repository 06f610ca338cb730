namespace VelvetComet;

/// <summary>The overlay the reward icons fly on: one full-screen layer that catches no touches, the parent of every icon.</summary>
public static class PickupOverlayTemplate
{
    public static void Build(PageTemplate t, cPickupManager manager) => manager.m_ParentTransform = t.FullScreen("Icons").transform;
}
