namespace Zorvane.Platform;

/// <summary>The analytics client's resource flow.</summary>
public enum eResourceFlowType
{
    Undefined = 0,
    /// <summary>Currency or an item gained.</summary>
    Source = 1,
    /// <summary>Currency spent.</summary>
    Sink = 2,
}

/// <summary>The analytics client's progression status.</summary>
public enum eProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
