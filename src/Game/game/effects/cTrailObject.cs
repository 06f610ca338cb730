namespace VelvetComet;

/// <summary>
/// On a trail template: every time it is enabled its trails are wiped (trail time -1) and from its next frame they grow
/// again with their designer times, so a trail never streaks from where its object was before.
/// </summary>
public class cTrailObject : Behaviour
{
    public TrailRenderer[] m_Trails = [];
    /// <summary>Each trail's designer time in seconds, in the order of <see cref="m_Trails"/>.</summary>
    public List<float> m_fTrailTimes = [];
    public bool m_bJustActivated;
    /// <summary>Not read.</summary>
    public bool m_bActive = true;

    /// <summary>The frame it was last enabled in: the trails are wiped for that frame and restored from the next.</summary>
    private int m_iActivatedFrame = -1;

    protected override void Awake()
    {
        m_Trails = GetComponentsInChildren<TrailRenderer>(true);
        m_fTrailTimes.Clear();
        for (int i = 0; i < m_Trails.Length; i++) m_fTrailTimes.Add(m_Trails[i].time);
    }

    protected override void OnEnable()
    {
        ResetTrail(true);
        m_bJustActivated = true;
        m_iActivatedFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (!m_bJustActivated || Time.frameCount == m_iActivatedFrame) return;
        ResetTrail(false);
        m_bJustActivated = false;
    }

    /// <summary>With <paramref name="bInitialFire"/> every trail is wiped; otherwise each gets its recorded time back.</summary>
    public void ResetTrail(bool bInitialFire)
    {
        for (int i = 0; i < m_Trails.Length; i++) m_Trails[i].time = bInitialFire ? -1f : m_fTrailTimes[i];
    }

    /// <summary>Enables or disables every trail renderer.</summary>
    public void SetActive(bool bActive)
    {
        for (int i = 0; i < m_Trails.Length; i++) m_Trails[i].enabled = bActive;
    }
}
