using System.Numerics;

namespace VelvetComet;

/// <summary>The corridor: a fixed number of segments laid along z and recycled to the front as the ship flies on.</summary>
public class cLevelSpawner : Behaviour
{
    /// <summary>Recycles at most one segment.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
    }

    /// <summary>Lays the segments out from z = 0.</summary>
    public virtual void Restart()
    {
    }

    /// <summary>Moves every segment by the origin shift.</summary>
    public virtual void DoWarpFromFarDistances(Vector3 warpDisplacement)
    {
    }
}
