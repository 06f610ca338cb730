namespace Zorvane;

public class cRateMeManager : Behaviour
{
    /// <summary>The conditions for asking; made when the component starts.</summary>
    public cRateMeRules? m_RateMeRules;

    protected override void Awake()
    {
        Main.RateMeManager = this;
    }

    protected override void Start()
    {
        m_RateMeRules = new cRateMeRules(86400, 2);
    }

    /// <summary>The rules, or null before the component has started.</summary>
    public cRateMeRules? GetRateMeRules() => m_RateMeRules;
}
