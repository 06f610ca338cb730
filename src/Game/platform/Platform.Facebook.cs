namespace Zorvane.Platform;

/// <summary>
/// Facebook's client library as the game reaches it. Its callbacks arrive on the main thread. Only the members the
/// game calls so far are declared; the social services add theirs.
/// </summary>
public interface IFacebookClient
{
    /// <summary>Initialises the library; <paramref name="onInitComplete"/> runs once it is ready.</summary>
    void Init(Action onInitComplete);

    /// <summary>Asks for the app link that launched the app; the answer comes through <paramref name="callback"/>.</summary>
    void GetAppLink(Action<AppLinkResult> callback);
}

/// <summary>The app link of the launch: its URL (null or empty when the app was not opened by a link) or an error.</summary>
public sealed record AppLinkResult(string? Url, string? Error = null);

public static partial class Platform
{
    public static IFacebookClient? Facebook { get; set; }
}
