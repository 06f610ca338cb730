namespace VelvetComet;

/// <summary>A time value that runs on game time and wraps at its maximum, fed to one renderer's material.</summary>
public class cMaterialTimeProperty : Behaviour
{
    public float m_TimeMax = 1f;
    public float m_CurrentTime;
    /// <summary>Speed in time units per second; 0 holds the value.</summary>
    public float m_TimeMultiplier = 1f;

    protected override void Update()
    {
        m_CurrentTime += Time.deltaTime * m_TimeMultiplier;
        if (m_CurrentTime > m_TimeMax) m_CurrentTime -= m_TimeMax;
    }
}
