using Zorvane.Platform;

namespace Device.Facebook;

/// <summary>
/// Facebook's client library on this machine: initialisation completes at once on the calling (main) thread, and
/// the app link of the launch is whatever the test or host set in <see cref="LaunchUrl"/> (none by default), or the
/// error in <see cref="AppLinkError"/>. Asking for the app link before the library is initialised fails.
/// </summary>
public sealed class FacebookClient : IFacebookClient
{
    public string? LaunchUrl { get; set; }
    public string? AppLinkError { get; set; }
    public bool IsInitialized { get; private set; }
    public int InitCount { get; private set; }
    public int AppLinkRequests { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCount++;
        IsInitialized = true;
        onInitComplete();
    }

    public void GetAppLink(Action<AppLinkResult> callback)
    {
        if (!IsInitialized) throw new InvalidOperationException("Facebook's client library is not initialised.");
        AppLinkRequests++;
        callback(AppLinkError is null ? new AppLinkResult(LaunchUrl) : new AppLinkResult(null, AppLinkError));
    }
}
