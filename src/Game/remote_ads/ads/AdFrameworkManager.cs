namespace Zorvane;

public class AdFrameworkManager : Behaviour
{
    /// <summary>What a rewarded-video location can offer: a video, a price instead of one, or nothing.</summary>
    public enum eVideoAvailability
    {
        VIDEO = 0,
        FALLBACK = 1,
        NONE = 2,
    }

    protected override void Awake()
    {
        Main.AdFrameworkManager = this;
    }
}
