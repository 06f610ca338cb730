namespace Zorvane;

public class cQualityManager : Behaviour
{
    /// <summary>The graphics quality levels.</summary>
    public enum eQuality
    {
        LOW = 0,
        MEDIUM = 1,
        HIGH = 2,
    }

    protected override void Awake()
    {
        Main.QualityManager = this;
    }
}
