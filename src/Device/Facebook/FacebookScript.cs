namespace Device.Facebook;

/// <summary>The person signed in to Facebook on this device, who logs in when a log-in dialog is accepted.</summary>
/// <param name="AccessToken">The token the service grants this person; sent with Graph requests, never stored.</param>
public sealed record FacebookAccount(string UserId, string AccessToken);

/// <summary>How the person answers a dialog (log-in, request, invite, share).</summary>
public enum FacebookAnswer
{
    /// <summary>Accepts: logs in, or sends the request, invite or post.</summary>
    Accept,
    /// <summary>Closes the dialog.</summary>
    Cancel,
    /// <summary>The dialog fails with <see cref="FacebookClient.DialogError"/> or <see cref="FacebookClient.LogInError"/>.</summary>
    Fail,
}

/// <summary>Where the stand-in's Graph requests go and how its session is kept.</summary>
public sealed record FacebookClientOptions
{
    /// <summary>The Graph service's root; request paths are put after it.</summary>
    public string GraphRoot { get; init; } = "https://graph.facebook.example";

    /// <summary>The HTTP handler of the Graph requests (it decides how certificates are checked); the platform's by default.</summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>How long one Graph request may take, body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the request to one address may take, where it is not <see cref="Timeout"/> (no answer keeps that).</summary>
    public Func<Uri, TimeSpan?>? TimeoutOf { get; init; }

    /// <summary>The most bytes a Graph answer's body may hold, the limit of the content client's bodies: a longer one fails the request.</summary>
    public long MaxBodyBytes { get; init; } = Zorvane.Platform.HttpGetOperation.DefaultMaxBodyBytes;

    /// <summary>The folder the kept session is written to (the app's persistent-data folder); none keeps no session.</summary>
    public string? SessionFolder { get; init; }

    /// <summary>The clock token expiry is measured on.</summary>
#pragma warning disable RS0030 // the stand-in owns the default of its injectable clock
    public TimeProvider Clock { get; init; } = TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>How long a granted token lasts.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(60);

    public string AppId { get; init; } = "1000000000000001";
}

/// <summary>One dialog the app opened: its kind ("request", "invite", "share") and what it was opened with.</summary>
public sealed record FacebookDialog(string Kind, object Request);
