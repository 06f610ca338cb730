using System.Numerics;

namespace VelvetComet;

/// <summary>The ship.</summary>
public class cPlayer : Behaviour
{
    /// <summary>The wall the ship is on.</summary>
    public eCorridorSide m_CurrentDirection = eCorridorSide.NONE;

    /// <summary>The ship's local position; its z is the ship's z along the corridor.</summary>
    public Vector3 m_Position;

    public eCorridorSide GetCurrentSide() => m_CurrentDirection;

    /// <summary>Distance flown in the gameplay state of this run.</summary>
    public float m_fAbsoluteDistanceTravelled;

    /// <summary>Distance flown past the start line; 0 before it.</summary>
    public float m_fDistanceTravelledFromStartline => MathF.Max(0f, m_fAbsoluteDistanceTravelled - Main.GameConfig!.m_fStartlineDistance);
}
