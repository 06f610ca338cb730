namespace Zorvane;

public class cQualityManager : Behaviour
{
    /// <summary>The graphics-quality levels.</summary>
    public enum eQuality
    {
        LOW = 0,
        MEDIUM = 1,
        HIGH = 2,
    }

    /// <summary>The current level.</summary>
    public eQuality m_CurrentQuality = eQuality.HIGH;

    protected override void Awake()
    {
        Main.QualityManager = this;
    }

    public eQuality GetQualityLevel() => m_CurrentQuality;
}
