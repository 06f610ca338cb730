namespace VelvetComet;

/// <summary>The ship.</summary>
public class cPlayer : Behaviour
{
    /// <summary>Distance flown in the gameplay state of this run.</summary>
    public float m_fAbsoluteDistanceTravelled;

    /// <summary>Distance flown past the start line; 0 before it.</summary>
    public float m_fDistanceTravelledFromStartline => MathF.Max(0f, m_fAbsoluteDistanceTravelled - Main.GameConfig!.m_fStartlineDistance);
}
