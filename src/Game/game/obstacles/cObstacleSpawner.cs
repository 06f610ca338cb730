namespace VelvetComet;

/// <summary>Spawns obstacles, gems and boost pickups ahead of the ship by difficulty windows over run time.</summary>
public class cObstacleSpawner : Behaviour
{
    /// <summary>Retires every pooled obstacle.</summary>
    public virtual void KillAllObstacles()
    {
    }
}
