using System.Collections.Concurrent;
using System.Text;
using Device.Facebook;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Support;

/// <summary>How the Graph server answers one request: status, body and type, after a delay, or never.</summary>
public sealed record GraphReply(int Status, byte[] Body, string ContentType, int DelayMilliseconds = 0, bool Hang = false)
{
    public static GraphReply Json(string json, int status = 200, int delayMilliseconds = 0) =>
        new(status, Encoding.UTF8.GetBytes(json), "application/json", delayMilliseconds);

    public static GraphReply Error(int status, string message) =>
        Json("{\"error\":{\"message\":\"" + message + "\",\"type\":\"OAuthException\",\"code\":190}}", status);

    public static GraphReply Html() => new(200, "<!DOCTYPE html><html><body>Service unavailable</body></html>"u8.ToArray(), "text/html");

    public static GraphReply Picture(byte[] bytes, string type = "image/png") => new(200, bytes, type);

    public static readonly GraphReply Never = new(200, [], "application/json", Hang: true);

    /// <summary>Held back until this task ends (the test lets it go), then sent.</summary>
    public Task? Hold { get; init; }
}

/// <summary>One request as the server saw it.</summary>
public sealed record GraphRequestSeen(string Method, string PathAndQuery, string? Authorization, string Form);

/// <summary>
/// A Graph service on 127.0.0.1 over TLS for the Facebook tests: it answers each path (with its query, or the path
/// alone) as told, serves pictures as bytes, and records every request. Only clients with <see cref="Handler"/> or
/// <see cref="CreatePictureClient"/> trust its certificate.
/// </summary>
public sealed class GraphServer : IDisposable
{
    private readonly LocalHttpsHost m_Host;
    private readonly ConcurrentDictionary<string, GraphReply> m_Replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<GraphRequestSeen> m_Requests = new();

    public GraphServer()
    {
        m_Host = new LocalHttpsHost(Answer);
        Root = "https://127.0.0.1:" + m_Host.Port;
    }

    /// <summary>The Graph root: scheme, host and port.</summary>
    public string Root { get; }

    public IReadOnlyList<GraphRequestSeen> Requests => m_Requests.ToArray();

    /// <summary>Answers <paramref name="pathAndQuery"/>; a key without "?" answers the path whatever its query.</summary>
    public void Set(string pathAndQuery, GraphReply reply) => m_Replies[pathAndQuery] = reply;

    public void Reset()
    {
        m_Replies.Clear();
        m_Requests.Clear();
    }

    /// <summary>A handler for the Facebook client that trusts this server.</summary>
    public SocketsHttpHandler Handler() => m_Host.TrustingHandler();

    /// <summary>Whether the server is told never to answer the address.</summary>
    private bool Hangs(Uri address) =>
        (m_Replies.GetValueOrDefault(address.AbsolutePath + Uri.UnescapeDataString(address.Query)) ?? m_Replies.GetValueOrDefault(address.AbsolutePath)) is { Hang: true };

    /// <summary>
    /// The device's download client, trusting this server: a request that the server is told never to answer is given
    /// up after <paramref name="hangTimeout"/>, any other only after <see cref="HangingPathsClient.Answered"/>.
    /// </summary>
    public HangingPathsClient CreatePictureClient(TimeSpan hangTimeout) => new(Handler, Hangs, hangTimeout);

    /// <summary>
    /// Facebook's client for the person on the device (<see cref="FacebookRig.MyId"/>), talking to this server, with
    /// its session kept in the world's data folder and timed by the world's clock. A request that the server is told
    /// never to answer is given up after <paramref name="hangTimeout"/>, any other only after <see cref="HangingPathsClient.Answered"/>.
    /// </summary>
    public FacebookClient CreateFacebookClient(TestWorld world, TimeSpan hangTimeout) => CreateFacebookClient(world.World, hangTimeout);

    /// <summary>Facebook's client for the person on the device of <paramref name="world"/>, talking to this server.</summary>
    public FacebookClient CreateFacebookClient(World world, TimeSpan hangTimeout) => new(new FacebookClientOptions
    {
        GraphRoot = Root,
        Handler = Handler(),
        Timeout = HangingPathsClient.Answered,
        TimeoutOf = address => Hangs(address) ? hangTimeout : null,
        SessionFolder = world.Application.persistentDataPath,
        Clock = world.Clock,
    })
    {
        Account = new FacebookAccount(FacebookRig.MyId, FacebookRig.MyToken),
    };

    private async Task Answer(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? string.Empty;
        var full = path + Uri.UnescapeDataString(request.QueryString.Value ?? string.Empty);
        string form = request.HasFormContentType ? string.Join("&", (await request.ReadFormAsync()).Select(f => f.Key + "=" + f.Value)) : string.Empty;
        m_Requests.Enqueue(new GraphRequestSeen(request.Method, full, request.Headers.Authorization.FirstOrDefault(), form));
        var reply = m_Replies.GetValueOrDefault(full) ?? m_Replies.GetValueOrDefault(path) ?? GraphReply.Error(404, "Unknown path " + path);
        try
        {
            if (reply.Hang) await Task.Delay(Timeout.Infinite, context.RequestAborted);
            if (reply.Hold is { } hold) await hold.WaitAsync(context.RequestAborted);
            if (reply.DelayMilliseconds > 0) await Task.Delay(reply.DelayMilliseconds, context.RequestAborted);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength = reply.Body.Length;
            await context.Response.Body.WriteAsync(reply.Body, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client gave up; nothing to answer.
        }
    }

    public void Dispose() => m_Host.Dispose();
}

/// <summary>One Graph server for every test of a class; each rig resets it.</summary>
public sealed class GraphServerFixture : IDisposable
{
    public GraphServer Server { get; } = new();

    /// <summary>The server with no replies and no recorded requests, for a new test.</summary>
    public GraphServer Fresh()
    {
        Server.Reset();
        return Server;
    }

    public void Dispose() => Server.Dispose();
}
