namespace Device.Ads;

/// <summary>What the simulated ad library shows.</summary>
public enum AdKind { Interstitial, RewardedVideo, Banner, OfferWall, ZVMessage, CrossPromo }

/// <summary>How a rewarded video at a location ends when the player is done with it.</summary>
public enum VideoOutcome
{
    /// <summary>Watched to the end: the location's reward value under the currency, error 0.</summary>
    Completed,
    /// <summary>Closed before the end: amount 0, error 0.</summary>
    ClosedEarly,
    /// <summary>The video broke off: amount 0 with the location's error code.</summary>
    Failed,
    /// <summary>Only the error code, no currency key at all.</summary>
    BareError,
    /// <summary>The location's <see cref="AdLocation.MalformedMessage"/>, sent as it is.</summary>
    Malformed,
    /// <summary>
    /// The video leaves the screen at once and the library never sends its outcome: no reward message at all, in
    /// either <see cref="AdRewardOrder"/>, held back or not.
    /// </summary>
    NeverReported,
}

/// <summary>
/// When the library stops reporting an advert as active, measured against the reward message of that advert.
/// </summary>
public enum AdRewardOrder
{
    /// <summary>
    /// The default. The advert stays active until the drain after the one that sent its reward: the reward message
    /// has reached the game before the active flag drops, so a caller that waits for the flag always finds the reward.
    /// </summary>
    RewardBeforeInactive,
    /// <summary>
    /// The active flag drops as soon as the advert ends; the reward follows at the next drain, so a caller that
    /// reads the reward as soon as the flag drops finds none yet.
    /// </summary>
    InactiveBeforeReward,
}

/// <summary>
/// One advert location of the simulated library, as its remote configuration would define it: whether the network
/// fills it, its limits and what its adverts do, plus the counters the library keeps for it.
/// </summary>
public sealed class AdLocation(string name, AdKind kind)
{
    public string Name { get; } = name;
    public AdKind Kind { get; } = kind;

    /// <summary>The network has an advert for this location.</summary>
    public bool Fill { get; set; } = true;
    /// <summary>How many adverts may show here; counted by <see cref="Shown"/>.</summary>
    public int Limit { get; set; } = int.MaxValue;
    /// <summary>Seconds of the world's clock that must pass between two adverts here.</summary>
    public int IntervalSeconds { get; set; }
    /// <summary>The shown count that a counter reset with the remote offset starts from.</summary>
    public int RemoteShownOffset { get; set; }

    public int Shown { get; internal set; }
    /// <summary>Refused requests to show here.</summary>
    public int Skipped { get; internal set; }
    internal DateTimeOffset? LastShown { get; set; }

    /// <summary>The reward currency the configuration names for the location (a video location).</summary>
    public string? RewardCurrency { get; set; }
    public int RewardValue { get; set; }
    /// <summary>The fallback offer JSON; empty for none.</summary>
    public string Fallback { get; set; } = string.Empty;
    public VideoOutcome Outcome { get; set; } = VideoOutcome.Completed;
    /// <summary>
    /// The currency key of the reward message; null for the currency the video was started with, echoed as the game
    /// passed it.
    /// </summary>
    public string? PaidCurrency { get; set; }
    public int ErrorCode { get; set; } = 1;
    public string MalformedMessage { get; set; } = "{\"reward\": ";
    /// <summary>Its adverts play audio: reported "1" when one opens and "0" when it closes.</summary>
    public bool HasAudio { get; set; }

    /// <summary>A banner here sits at the top of the screen (else at the bottom).</summary>
    public bool Top { get; set; }
    /// <summary>The banner's height in screen pixels.</summary>
    public int Height { get; set; } = 150;

    /// <summary>Gems the player earns on the offer wall here, reported when it closes.</summary>
    public int OfferWallGems { get; set; }
}
