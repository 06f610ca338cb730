using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// Records the canvas scaler of the UI root when it starts, for the pages that scale themselves by its reference
/// resolution. A second recorder replaces the first.
/// </summary>
public class cGetUIReferenceRes : Behaviour
{
    /// <summary>The resolution the pages are laid out for: what a reader gets before a scaler is recorded, or without one.</summary>
    public static readonly Vector2 LayoutResolution = new(1080f, 1920f);

    /// <summary>The UI root's canvas scaler, recorded when the recorder starts.</summary>
    public static CanvasScaler? m_CanvasScaler { get; private set; }

    protected override void Start()
    {
        m_CanvasScaler = GetComponent<CanvasScaler>();
        if (m_CanvasScaler is null) Log.Error("Attach this script to the 'UI' object in Main Scene");
    }

    /// <summary>The recorded scaler's reference resolution; needs the recorder on the UI root to have started first.</summary>
    public static void GetReferenceResolution(out Vector2 size) =>
        size = m_CanvasScaler is { IsDestroyed: false } scaler ? scaler.referenceResolution : LayoutResolution;
}
