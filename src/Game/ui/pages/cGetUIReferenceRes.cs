using System.Numerics;

namespace VelvetComet;

/// <summary>
/// Records the reference resolution of the UI root's canvas when it starts, for the pages that scale themselves by
/// it. A second recorder replaces the first.
/// </summary>
public class cGetUIReferenceRes : Behaviour
{
    /// <summary>Designer-set: the canvas's reference resolution.</summary>
    public Vector2 m_ReferenceResolution = new(640f, 1136f);

    private static Vector2 s_Recorded = new(640f, 1136f);

    protected override void Start() => s_Recorded = m_ReferenceResolution;

    /// <summary>The recorded reference resolution; needs the recorder on the UI root to have started first.</summary>
    public static void GetReferenceResolution(out Vector2 size) => size = s_Recorded;
}
