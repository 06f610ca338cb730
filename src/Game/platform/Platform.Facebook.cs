namespace Zorvane.Platform;

/// <summary>
/// Facebook's client library as the game reaches it: initialisation, the session (log-in with read or publish
/// permissions, log-out, the access token), Graph requests, the request, invite and feed-share dialogs and the app
/// link of the launch. Every answer but the initialisation's arrives later, on the main thread, as one
/// <see cref="FacebookResult"/>.
/// </summary>
public interface IFacebookClient
{
    /// <summary>
    /// Initialises the library; <paramref name="onInitComplete"/> runs once it is ready, and
    /// <paramref name="onHideGame"/> whenever a Facebook screen hides the game (false) or shows it again (true).
    /// </summary>
    void Init(Action onInitComplete, Action<bool>? onHideGame = null);

    /// <summary>Reports that the app was activated (opened or brought back).</summary>
    void ActivateApp();

    /// <summary>A user is logged in: there is an access token and it has not expired.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The app's id at Facebook.</summary>
    string AppId { get; }

    /// <summary>The current access token; null while nobody is logged in.</summary>
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>Opens the log-in dialog asking for read permissions.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookResult> callback);

    /// <summary>Opens the log-in dialog asking for publish permissions.</summary>
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookResult> callback);

    /// <summary>Ends the session; the token is gone when the call returns.</summary>
    void LogOut();

    /// <summary>
    /// A Graph request: <paramref name="path"/> is a path under the Graph root (with its query) or a whole https
    /// address. The error text is set for an error answer, a time-out or a transport failure; the raw text is the
    /// answer's body. <paramref name="callback"/> may be null when nobody waits for the answer.
    /// </summary>
    void GraphRequest(string path, FacebookHttpMethod method, Action<FacebookResult>? callback, IReadOnlyDictionary<string, string>? formData = null);

    /// <summary>Opens the app-request dialog.</summary>
    void AppRequest(FacebookAppRequest request, Action<FacebookResult> callback);

    /// <summary>Opens the app-invite dialog with an app link and a preview picture address.</summary>
    void AppInvite(string appLinkUrl, string previewImageUrl, Action<FacebookResult> callback);

    /// <summary>Opens the feed-share dialog.</summary>
    void FeedShare(FacebookFeedShare share, Action<FacebookResult> callback);

    /// <summary>Asks for the app link that launched the app; the answer comes through <paramref name="callback"/>.</summary>
    void GetAppLink(Action<AppLinkResult> callback);
}

public enum FacebookHttpMethod
{
    GET,
    POST,
    DELETE,
}

/// <summary>
/// The session's access token: whose it is, the token text (a secret: never logged or stored in the clear), when it
/// expires, and the permissions the user granted and declined.
/// </summary>
public sealed record FacebookAccessToken(string UserId, string TokenString, DateTimeOffset ExpirationTime, IReadOnlyList<string> Permissions, IReadOnlyList<string> DeclinedPermissions);

/// <summary>One answer of the library: an error text (null on success), whether the user cancelled, and the raw text.</summary>
public sealed record FacebookResult(string? Error, bool Cancelled, string RawResult)
{
    public bool IsSuccess => string.IsNullOrEmpty(Error) && !Cancelled;
}

/// <summary>What the app-request dialog is opened with; null lists and limits mean none.</summary>
public sealed record FacebookAppRequest(
    string Message,
    IReadOnlyList<string>? To,
    IReadOnlyList<string>? Filters,
    IReadOnlyList<string>? ExcludeIds,
    int? MaxRecipients,
    string Data,
    string Title);

/// <summary>What the feed-share dialog is opened with; an empty recipient posts to the user's own feed.</summary>
public sealed record FacebookFeedShare(string ToId, string Link, string LinkName, string LinkCaption, string LinkDescription, string? Picture, string MediaSource);

/// <summary>The app link of the launch: its URL (null or empty when the app was not opened by a link) or an error.</summary>
public sealed record AppLinkResult(string? Url, string? Error = null);

public static partial class Platform
{
    public static IFacebookClient? Facebook { get; set; }
}
