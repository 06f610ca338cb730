namespace VelvetComet;

/// <summary>The cover drawn over everything while the app flow changes state; the touch router's UI input is off meanwhile.</summary>
public static class TransitionTemplate
{
    public static void Build(PageTemplate t) => t.Fill("Cover", Color.black);
}
