using System.Numerics;

namespace VelvetComet;

/// <summary>The ship. It has no frame callback of its own: the run manager calls <see cref="DoUpdate"/>.</summary>
public class cPlayer : Behaviour
{
    /// <summary>Parent of the ship's model; hidden while the ship is dead.</summary>
    public Transform? m_ShipHolder;

    /// <summary>The wall the ship is on, and the wall it is moving to; equal when no move is under way.</summary>
    public eCorridorSide m_CurrentDirection = eCorridorSide.NONE;
    public eCorridorSide m_TargetDirection = eCorridorSide.NONE;

    /// <summary>The ship's local position; its z is the ship's z for the rest of the run.</summary>
    public Vector3 m_Position;

    /// <summary>One frame of movement, speed, distance and score.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
    }

    /// <summary>A new run.</summary>
    public virtual void Restart()
    {
    }

    /// <summary>Revival after a continue.</summary>
    public virtual void Resurrect()
    {
    }

    /// <summary>The fatal contact's death.</summary>
    public virtual void OnDeath()
    {
    }

    /// <summary>The end of a run: the ship's transform goes to the world origin; its stored position is kept.</summary>
    public virtual void OnGameover()
    {
        transform.position = Vector3.Zero;
    }

    /// <summary>Clears the trails when the world shifts back to the origin.</summary>
    public virtual void ClearTrailsOnTheGo()
    {
    }

    /// <summary>Puts the ship on a wall at once, with z 0.</summary>
    public virtual void SetCurentSideInstantly(eCorridorSide side)
    {
        m_CurrentDirection = side;
        m_TargetDirection = side;
        m_Position.Z = 0f;
        transform.position = m_Position;
    }

    public eCorridorSide GetCurrentSide() => m_CurrentDirection;

    /// <summary>Distance flown in the gameplay state of this run.</summary>
    public float m_fAbsoluteDistanceTravelled;

    /// <summary>Distance flown past the start line; 0 before it.</summary>
    public float m_fDistanceTravelledFromStartline => MathF.Max(0f, m_fAbsoluteDistanceTravelled - Main.GameConfig!.m_fStartlineDistance);
}
