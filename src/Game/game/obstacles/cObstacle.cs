using System.Numerics;
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// The root of every spawned obstacle, gem row or pickup. A copy is alive from its spawn until the ship has passed
/// its end distance; a collected gem row stays alive (hidden, its burst playing) until then, so it is not handed out
/// again while its burst still shows.
/// </summary>
public class cObstacle : Behaviour
{
    /// <summary>In use; only copies that are not alive are handed out again.</summary>
    public bool m_bAlive;

    /// <summary>Optional: holds the collection burst; lives outside the copy once the copy is made.</summary>
    public SceneObject? m_ParticleEffectHolder;

    /// <summary>The burst's effects; set whenever the holder is set.</summary>
    public cGemEffects? m_GemPickup;

    /// <summary>Where the burst is placed when the copy spawns.</summary>
    public SceneObject? m_ReferenceSpawnObject;

    /// <summary>The ship z at which the copy is retired.</summary>
    public float m_EndDistance;

    /// <summary>The ship's z at the copy's previous update.</summary>
    public float m_fLastPlayerPosZ;

    /// <summary>The template this copy was made from.</summary>
    public cObstacle? m_TemplateRef;

    /// <summary>The spawner that made this copy and whose ship it watches.</summary>
    internal cObstacleSpawner? m_Spawner;

    private float ShipZ => m_Spawner is null ? 0f : m_Spawner.GetShipZ();

    /// <summary>Makes a fresh copy ready: remembers its template, parks its burst outside the copy, and retires it.</summary>
    public void Init(cObstacle template)
    {
        m_TemplateRef = template;
        if (m_ParticleEffectHolder is not null)
        {
            // Outside the copy, the burst keeps playing when the collected copy is hidden.
            cObstacleSpawner.SetParentKeepingWorld(m_ParticleEffectHolder, Main.PrototypeGameManager?.sceneObject);
            m_ParticleEffectHolder.SetActive(false);
            if (m_GemPickup is not null) m_Spawner?.AddGemPickupEffectToList(m_GemPickup);
        }
        Kill(false);
    }

    /// <summary>Shows the copy at a local position with a roll about the corridor axis and marks it in use.</summary>
    public void Spawn(float x, float y, float z, float rotation)
    {
        sceneObject.SetActive(true);
        m_EndDistance = z + (Main.CameraManager?.m_Offset ?? 0f);
        m_fLastPlayerPosZ = ShipZ;
        transform.localPosition = new Vector3(x, y, z);
        var euler = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(euler.X, euler.Y, rotation);
        m_bAlive = true;
        if (m_ParticleEffectHolder is not null)
        {
            m_ParticleEffectHolder.SetActive(false);
            var holder = m_ParticleEffectHolder.transform;
            holder.position = (m_ReferenceSpawnObject ?? sceneObject).transform.position;
            holder.rotation = transform.rotation;
        }
    }

    /// <summary>Plays the passing cue in the frame the ship passes the copy and retires it once the ship is past its end distance.</summary>
    public void DoUpdate(float fDeltaTime)
    {
        float oz = transform.position.Z;
        float pz = ShipZ;
        if (oz <= pz && oz > m_fLastPlayerPosZ) cObstacleSpawner.PlaySound(eSound.PASSING_OBSTACLE);
        m_fLastPlayerPosZ = pz;
        if (pz >= m_EndDistance) Kill(false);
    }

    /// <summary>
    /// Hides the copy. With effects and a burst the burst shows and the copy stays in use until its end distance;
    /// otherwise the copy is free again.
    /// </summary>
    public void Kill(bool bPlayKillEffects)
    {
        sceneObject.SetActive(false);
        if (bPlayKillEffects && m_ParticleEffectHolder is not null)
        {
            m_ParticleEffectHolder.SetActive(true);
            m_GemPickup?.StartHide();
        }
        else
        {
            m_bAlive = false;
        }
    }

    /// <summary>A moving obstacle's animation calls this when its move begins.</summary>
    public void OnMoveBegin() => cObstacleSpawner.PlaySound(eSound.MOVING_OBSTACLE);

    public cObstacle? GetTemplateRef() => m_TemplateRef;

    /// <summary>
    /// The world moved back toward the origin: the copy, its end distance and the ship z it last saw all move with it,
    /// so a copy placed just before the shift is still retired once the ship has passed it.
    /// </summary>
    internal void WarpBy(Vector3 warpDisplacement)
    {
        transform.position += warpDisplacement;
        m_EndDistance += warpDisplacement.Z;
        m_fLastPlayerPosZ += warpDisplacement.Z;
    }
}
