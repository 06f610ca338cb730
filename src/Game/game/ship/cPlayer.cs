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
}
