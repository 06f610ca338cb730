using System.Numerics;

namespace Zorvane;

/// <summary>The privacy page's scaling: the page was laid out for 640 × 1136 and scales evenly to fit the canvas.</summary>
public class cPrivacyScreen : Behaviour, IPageInit
{
    /// <summary>The UI's reference resolution, read at start.</summary>
    public Vector2 m_CanvasScale;

    /// <summary>The resolution the page was laid out for.</summary>
    public Vector3 m_InitialResScale = new(640f, 1136f, 1f);

    /// <summary>The per-axis ratios of the canvas to the layout resolution.</summary>
    public Vector3 m_NewScale;

    public void OnPageInit() => Main.PrivacyScreen = this;

    protected override void Start()
    {
        cGetUIReferenceRes.GetReferenceResolution(out m_CanvasScale);
        m_NewScale = new Vector3(m_CanvasScale.X / m_InitialResScale.X, m_CanvasScale.Y / m_InitialResScale.Y, 1f);
        float scale = MathF.Min(m_NewScale.X, m_NewScale.Y);
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}
