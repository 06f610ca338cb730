namespace VelvetComet;

/// <summary>An obstacle, gem row or pickup that the spawner places in the corridor.</summary>
public class cObstacle : Behaviour
{
    /// <summary>In use; only copies that are not alive are handed out again.</summary>
    public bool m_bAlive;

    /// <summary>Optional: holds the collection burst.</summary>
    public SceneObject? m_ParticleEffectHolder;

    /// <summary>
    /// Hides the copy. With effects and a burst the burst shows and the copy stays in use; otherwise the copy is
    /// free again.
    /// </summary>
    public void Kill(bool bPlayKillEffects)
    {
        sceneObject.SetActive(false);
        if (bPlayKillEffects && m_ParticleEffectHolder is not null) m_ParticleEffectHolder.SetActive(true);
        else m_bAlive = false;
    }
}
