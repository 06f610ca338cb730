namespace Zorvane.RemoteData;

public class cTweakablesManager : Behaviour
{
    /// <summary>Completed runs (lifetime) needed before the first rate prompt.</summary>
    public int m_NumberOfRunsForRateMe = 5;

    /// <summary>Coins deposited after the player rated the app.</summary>
    public int m_RateMeRewardAmount = 10;

    /// <summary>Completed runs before any interstitial.</summary>
    public int m_nNumberOfRunsBeforeFirstInterstitial = 8;

    /// <summary>Completed runs before banners show.</summary>
    public int m_nNumberOfRunsBeforeFirstBanner;

    /// <summary>Sessions counted by the studio's message before banners show.</summary>
    public int m_nNumberOfSessionsBeforeFirstBanner;

    /// <summary>Starting amount of the coin balance.</summary>
    public int m_nInitialCoins = 5;

    /// <summary>Runs this session needed before the studio's message shows unasked.</summary>
    public int m_NumberOfRunsBeforeZVMessage;

    /// <summary>Sessions needed before the studio's message shows unasked, while the app was never updated.</summary>
    public int m_NumberOfSessionsBeforeZVMessage = 1;

    /// <summary>Sessions needed before the studio's message shows unasked, once the app has been updated.</summary>
    public int m_NumberOfPostUpdateSessionsBeforeZVMessage = 1;

    /// <summary>The registered implementers, in registration order, duplicates allowed.</summary>
    public readonly List<ITweakable> m_TweakablesToUpdate = new();

    protected override void Awake()
    {
        Main.TweakablesManager = this;
    }

    /// <summary>Appends the implementer and pushes the current values to it at once.</summary>
    public void RegisterForTweakablesUpdate(ITweakable tweakable)
    {
        m_TweakablesToUpdate.Add(tweakable);
        tweakable.UpdateTweakables();
    }
}
