using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Zorvane.Platform;

namespace Device.Facebook;

/// <summary>
/// Facebook's client library on this machine. Initialisation completes at once on the calling (main) thread and
/// restores a session kept from an earlier run. The person on the device is <see cref="Account"/> (nobody by default,
/// so the app runs signed out); each dialog is answered as <see cref="LogInAnswer"/> or <see cref="DialogAnswer"/>
/// say, at the next frame, or, with <see cref="HoldLogIn"/>, when the test calls <see cref="AnswerLogIn"/>. Graph
/// requests are real HTTP requests to <see cref="FacebookClientOptions.GraphRoot"/>. The kept session holds the user
/// id, the expiry and the permissions, never the token text: the token comes back from the account at restore.
/// </summary>
public sealed partial class FacebookClient : IFacebookClient, IDisposable
{
    public const string SessionFileName = "facebook_session.json";

    /// <summary>A kept session is a user id, a time and two short lists; a larger file is not one.</summary>
    private const int MaxSessionFileBytes = 64 * 1024;

    private readonly FacebookClientOptions m_Options;
    private Action<bool>? m_OnHideGame;
    private (IReadOnlyList<string> Permissions, bool Publish, FacebookReply Reply)? m_PendingLogIn;
    private int m_DialogCount;

    public FacebookClient() : this(new FacebookClientOptions())
    {
    }

    public FacebookClient(FacebookClientOptions options) => m_Options = options;

    /// <summary>The person who logs in when a log-in dialog is accepted; none means nobody can log in.</summary>
    public FacebookAccount? Account { get; set; }

    /// <summary>How the next log-in dialogs are answered.</summary>
    public FacebookAnswer LogInAnswer { get; set; } = FacebookAnswer.Accept;

    /// <summary>The error text of a failing log-in.</summary>
    public string LogInError { get; set; } = "Log-in failed";

    /// <summary>Permissions the person declines when accepting a log-in.</summary>
    public HashSet<string> DeclinePermissions { get; } = new(StringComparer.Ordinal);

    /// <summary>Log-in dialogs stay open until <see cref="AnswerLogIn"/>.</summary>
    public bool HoldLogIn { get; set; }

    /// <summary>How the request, invite and share dialogs are answered.</summary>
    public FacebookAnswer DialogAnswer { get; set; } = FacebookAnswer.Accept;

    /// <summary>The error text of a failing dialog.</summary>
    public string DialogError { get; set; } = "Dialog failed";

    public string? LaunchUrl { get; set; }
    public string? AppLinkError { get; set; }
    public bool IsInitialized { get; private set; }
    public int InitCount { get; private set; }
    public int AppLinkRequests { get; private set; }
    public int ActivationCount { get; private set; }
    public int LogInDialogCount { get; private set; }

    /// <summary>Every request, invite and share dialog opened, in order.</summary>
    public List<FacebookDialog> OpenedDialogs { get; } = new();

    /// <summary>A log-in dialog is open.</summary>
    public bool IsLogInPending => m_PendingLogIn is not null;

    public string AppId => m_Options.AppId;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is { } token && m_Options.Clock.GetUtcNow() < token.ExpirationTime;

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        InitCount++;
        IsInitialized = true;
        if (onHideGame is not null) m_OnHideGame = onHideGame;
        if (CurrentAccessToken is null) RestoreSession();
        onInitComplete();
    }

    public void ActivateApp() => ActivationCount++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookResult> callback) => OpenLogIn(permissions, false, callback);

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookResult> callback) => OpenLogIn(permissions, true, callback);

    public void LogOut()
    {
        CurrentAccessToken = null;
        if (SessionPath is { } path && File.Exists(path)) File.Delete(path);
    }

    /// <summary>Answers the open log-in dialog as <see cref="LogInAnswer"/> says; the answer arrives at the next frame.</summary>
    public void AnswerLogIn()
    {
        if (m_PendingLogIn is not { } pending) throw new InvalidOperationException("No log-in dialog is open.");
        m_PendingLogIn = null;
        m_OnHideGame?.Invoke(true);
        switch (LogInAnswer)
        {
            case FacebookAnswer.Accept when Account is { } account:
                var token = Grant(account, pending.Permissions, pending.Publish);
                var raw = new JsonObject
                {
                    ["user_id"] = token.UserId,
                    ["granted_permissions"] = ToArray(token.Permissions),
                    ["declined_permissions"] = ToArray(token.DeclinedPermissions),
                };
                pending.Reply.Deliver(new FacebookResult(null, false, raw.ToJsonString()), () =>
                {
                    CurrentAccessToken = token;
                    SaveSession(token);
                });
                break;
            case FacebookAnswer.Accept:
                pending.Reply.Deliver(new FacebookResult("No Facebook account on this device", false, string.Empty));
                break;
            case FacebookAnswer.Cancel:
                pending.Reply.Deliver(Cancelled);
                break;
            default:
                pending.Reply.Deliver(new FacebookResult(LogInError, false, string.Empty));
                break;
        }
    }

    public void AppRequest(FacebookAppRequest request, Action<FacebookResult> callback)
    {
        var sent = new JsonObject { ["request"] = NextDialogId(), ["to"] = ToArray(request.To ?? []) };
        OpenDialog(new FacebookDialog("request", request), callback, sent, needsLogIn: true);
    }

    public void AppInvite(string appLinkUrl, string previewImageUrl, Action<FacebookResult> callback) =>
        OpenDialog(new FacebookDialog("invite", (appLinkUrl, previewImageUrl)), callback, new JsonObject { ["didComplete"] = true }, needsLogIn: false);

    public void FeedShare(FacebookFeedShare share, Action<FacebookResult> callback) =>
        OpenDialog(new FacebookDialog("share", share), callback, new JsonObject { ["postId"] = NextDialogId() }, needsLogIn: false);

    public void GetAppLink(Action<AppLinkResult> callback)
    {
        if (!IsInitialized) throw new InvalidOperationException("Facebook's client library is not initialised.");
        AppLinkRequests++;
        callback(AppLinkError is null ? new AppLinkResult(LaunchUrl) : new AppLinkResult(null, AppLinkError));
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // The handler is the client's to dispose, also when no request was ever made.
        if (m_Http is not null) m_Http.Dispose();
        else m_Options.Handler?.Dispose();
    }

    private static FacebookResult Cancelled => new(null, true, "{\"cancelled\":true}");

    private void OpenLogIn(IReadOnlyList<string> permissions, bool publish, Action<FacebookResult> callback)
    {
        if (m_PendingLogIn is not null)
        {
            // The library shows one log-in dialog at a time; a second request fails at once.
            new FacebookReply(callback).Deliver(new FacebookResult("A log-in is already in progress", false, string.Empty));
            return;
        }
        LogInDialogCount++;
        m_PendingLogIn = (permissions.ToArray(), publish, new FacebookReply(callback));
        m_OnHideGame?.Invoke(false);
        if (!HoldLogIn) AnswerLogIn();
    }

    /// <summary>
    /// The token of an accepted log-in: the asked permissions less the declined ones; asking the same person for more
    /// keeps what was granted before.
    /// </summary>
    private FacebookAccessToken Grant(FacebookAccount account, IReadOnlyList<string> asked, bool publish)
    {
        var granted = new List<string>();
        var declined = new List<string>();
        if (publish && CurrentAccessToken is { } current && current.UserId == account.UserId)
        {
            granted.AddRange(current.Permissions);
            declined.AddRange(current.DeclinedPermissions);
        }
        foreach (var permission in asked)
        {
            granted.Remove(permission);
            declined.Remove(permission);
            (DeclinePermissions.Contains(permission) ? declined : granted).Add(permission);
        }
        return new FacebookAccessToken(account.UserId, account.AccessToken, m_Options.Clock.GetUtcNow() + m_Options.TokenLifetime, granted, declined);
    }

    private void OpenDialog(FacebookDialog dialog, Action<FacebookResult> callback, JsonObject sent, bool needsLogIn)
    {
        OpenedDialogs.Add(dialog);
        var reply = new FacebookReply(callback);
        if (needsLogIn && !IsLoggedIn)
        {
            reply.Deliver(new FacebookResult("The user is not logged in", false, string.Empty));
            return;
        }
        reply.Deliver(DialogAnswer switch
        {
            FacebookAnswer.Accept => new FacebookResult(null, false, sent.ToJsonString()),
            FacebookAnswer.Cancel => Cancelled,
            _ => new FacebookResult(DialogError, false, string.Empty),
        });
    }

    private string NextDialogId() => (++m_DialogCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static JsonArray ToArray(IEnumerable<string> texts)
    {
        var array = new JsonArray();
        foreach (var text in texts) array.Add(text);
        return array;
    }

    private string? SessionPath => m_Options.SessionFolder is { } folder ? Path.Combine(folder, SessionFileName) : null;

    private void SaveSession(FacebookAccessToken token)
    {
        if (SessionPath is not { } path) return;
        var kept = new JsonObject
        {
            ["user"] = token.UserId,
            ["expires"] = token.ExpirationTime.ToUnixTimeSeconds(),
            ["permissions"] = ToArray(token.Permissions),
            ["declined"] = ToArray(token.DeclinedPermissions),
        };
        AtomicFile.WriteAllText(path, kept.ToJsonString());
    }

    /// <summary>The kept session comes back when it belongs to the device's account and has not expired.</summary>
    private void RestoreSession()
    {
        if (SessionPath is not { } path || Account is not { } account) return;
        var read = StoredFile.Read(path, MaxSessionFileBytes);
        if (read.Status == StoredFileStatus.Absent) return;
        if (read.Status == StoredFileStatus.Unreadable)
        {
            Log.Warning("Facebook: the kept session " + path + " cannot be read (" + read.Failure + "); it is kept and not restored");
            return;
        }
        try
        {
            if (!read.IsRead) throw new FormatException(read.Failure);
            var kept = JsonNode.Parse(read.Bytes)?.AsObject() ?? throw new JsonException("no session object");
            var user = kept["user"]!.GetValue<string>();
            var expires = DateTimeOffset.FromUnixTimeSeconds(kept["expires"]!.GetValue<long>());
            if (user != account.UserId || expires <= m_Options.Clock.GetUtcNow()) return;
            CurrentAccessToken = new FacebookAccessToken(user, account.AccessToken, expires, Texts(kept["permissions"]), Texts(kept["declined"]));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException or ArgumentException)
        {
            AtomicFile.SetAside(path, e.Message);
        }
    }

    private static List<string> Texts(JsonNode? node)
    {
        var texts = new List<string>();
        if (node is JsonArray array)
        {
            foreach (var entry in array)
            {
                if (entry is JsonValue value && value.TryGetValue<string>(out var text)) texts.Add(text);
            }
        }
        return texts;
    }
}
