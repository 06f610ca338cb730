using System.Numerics;

namespace VelvetComet;

/// <summary>
/// The corridor: a fixed number of identical segments laid end to end along z. The rearmost one is moved to the
/// front once it lies wholly behind the camera, at most one per frame, so the tube always reaches ahead of the ship.
/// </summary>
public class cLevelSpawner : Behaviour
{
    public cCorridor? m_CorridorTemplate;
    /// <summary>Length of one segment along z.</summary>
    public float m_CorridorSize;
    public int m_NumCorridors;
    /// <summary>The segments, in creation order.</summary>
    public List<cCorridor> m_Corridors = [];
    /// <summary>The z at which the next recycled segment is placed: the front end of the tube.</summary>
    public float m_Position;
    /// <summary>Index of the next segment to recycle, always the rearmost one.</summary>
    public int m_Corridor;
    public Material? m_MaterialBase;

    protected override void Awake()
    {
        var template = m_CorridorTemplate!;
        var materials = Main.PrototypeGameManager!.m_TrippyManager!;
        var placement = template.transform;
        m_Corridors = new List<cCorridor>(m_NumCorridors);
        for (int i = 0; i < m_NumCorridors; i++)
        {
            // Made under the spawner, then set free at the template's world placement.
            var corridor = SceneObject.Instantiate(template, sceneObject);
            corridor.sceneObject.SetParent(null);
            corridor.transform.SetPositionAndRotation(placement.position, placement.rotation);
            materials.SetMaterials(corridor);
            m_Corridors.Add(corridor);
        }
        Restart();
    }

    /// <summary>Lays the segments out end to end from z = 0, in list order.</summary>
    public virtual void Restart()
    {
        m_Position = 0f;
        for (int i = 0; i < m_Corridors.Count; i++)
        {
            MoveAlong(m_Corridors[i], m_Position);
            m_Position += m_CorridorSize;
        }
        m_Corridor = 0;
    }

    /// <summary>Moves the rearmost segment to the front when the camera has passed it; the frame time is not used.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        if (m_Corridor >= m_Corridors.Count) m_Corridor = 0;
        if (m_Corridors.Count == 0) return;

        var corridor = m_Corridors[m_Corridor];
        float z = corridor.m_Transform!.position.Z;
        if (z + m_CorridorSize <= Main.Player!.m_Position.Z - Main.CameraManager!.m_Offset)
        {
            MoveAlong(corridor, m_Position);
            m_Position += m_CorridorSize;
            m_Corridor++;
        }
    }

    /// <summary>Shifts every segment and the front end by the floating-origin displacement.</summary>
    public virtual void DoWarpFromFarDistances(Vector3 warpDisplacement)
    {
        for (int i = 0; i < m_Corridors.Count; i++)
        {
            var t = m_Corridors[i].m_Transform!;
            t.position += warpDisplacement;
        }
        m_Position += warpDisplacement.Z;
    }

    public void OnGameover() => Restart();

    private static void MoveAlong(cCorridor corridor, float z)
    {
        var t = corridor.m_Transform!;
        var p = t.position;
        t.position = new Vector3(p.X, p.Y, z);
    }
}
