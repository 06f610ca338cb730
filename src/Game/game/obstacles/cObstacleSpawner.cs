namespace VelvetComet;

/// <summary>Spawns obstacles, gems and boost pickups ahead of the ship by difficulty windows over run time.</summary>
public class cObstacleSpawner : Behaviour
{
    /// <summary>Whether boost mode is on.</summary>
    public bool m_bBoostModeActive;

    /// <summary>Retires every pooled obstacle.</summary>
    public void KillAllObstacles()
    {
    }

    public bool GetIsInBoostMode() => m_bBoostModeActive;
}
