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

    /// <summary>Preference entry: the chosen quality level.</summary>
    public const string PREFS_KEY_QUALITY_LEVEL = "prefs_key_quality_level";

    /// <summary>The last device score the quality was adjusted by.</summary>
    [DebugMenuField("Performance", "PerformanceScore")]
    public float m_fPerformanceScore;

    /// <summary>The current level.</summary>
    public eQuality m_CurrentQuality = eQuality.HIGH;

    protected override void Awake()
    {
        Main.QualityManager = this;
    }

    public eQuality GetQualityLevel() => m_CurrentQuality;

    /// <summary>Applies a level: the frame rate it asks for, and the stored choice, flushed at once.</summary>
    public void SetQualityLevel(eQuality newQuality)
    {
        m_CurrentQuality = newQuality;
        Time.targetFrameRate = newQuality == eQuality.LOW ? 30 : 60;
        Prefs.SetInt(PREFS_KEY_QUALITY_LEVEL, (int)newQuality);
        Prefs.Save();
    }
}
