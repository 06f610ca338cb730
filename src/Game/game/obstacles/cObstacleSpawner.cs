using System.Numerics;

namespace VelvetComet;

/// <summary>Spawns obstacles, gems and boost pickups ahead of the ship by difficulty windows over run time.</summary>
public class cObstacleSpawner : Behaviour
{
    public bool m_bBoostModeActive;

    /// <summary>One frame of spawning; the run manager calls it in the gameplay state only.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
    }

    /// <summary>Run start.</summary>
    public virtual void Restart()
    {
        m_bBoostModeActive = false;
    }

    /// <summary>Retires every pooled obstacle.</summary>
    public virtual void KillAllObstacles()
    {
    }

    /// <summary>Boost mode on.</summary>
    public virtual void StartBoostMode()
    {
        m_bBoostModeActive = true;
    }

    /// <summary>Boost mode off; the windows' entries return.</summary>
    public virtual void EndBoostMode()
    {
        m_bBoostModeActive = false;
    }

    /// <summary>Delays the next spawn after a revive.</summary>
    public virtual void OnResurrect()
    {
    }

    /// <summary>Moves every copy, the boost pickup and the distance markers by the origin shift.</summary>
    public virtual void DoWarpFromFarDistances(Vector3 warpDisplacement)
    {
    }

    /// <summary>Places the obstacles of the developer render mode.</summary>
    public virtual void SpawnDebugRenderingObstacles()
    {
    }

    public bool GetIsInBoostMode() => m_bBoostModeActive;
}
