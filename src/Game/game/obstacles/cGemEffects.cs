namespace VelvetComet;

/// <summary>The collection burst of a gem row: plays when the row is collected and cleans up after it.</summary>
public class cGemEffects : Behaviour
{
    public const float HideDelay = 2.5f;

    public ParticleSystem? m_Particles;

    /// <summary>The gem row's root.</summary>
    public cObstacle? m_Obstacle;

    /// <summary>Seconds until the burst is cleared.</summary>
    public float m_fHideDelay;

    public void StartHide()
    {
        m_fHideDelay = HideDelay;
        m_Particles?.Play();
    }

    protected override void Update()
    {
        if (m_fHideDelay <= 0f) return;
        m_fHideDelay -= MathF.Max(Time.deltaTime, 0f);
        // Only a count-down that lands on 0 cleans up; one that steps past it lets the burst play out, and the row
        // is retired by its end distance.
        if (m_fHideDelay != 0f) return;
        if (m_Particles is not null)
        {
            m_Particles.Clear(true);
            m_Particles.Stop(true);
        }
        m_Obstacle?.Kill(false);
    }
}
