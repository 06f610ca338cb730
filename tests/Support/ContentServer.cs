using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Support;

/// <summary>How the content server answers one path.</summary>
public enum ReplyKind
{
    /// <summary>200 with the text.</summary>
    Ok,
    NotFound,
    ServerError,
    /// <summary>The connection is reset before any answer.</summary>
    Refuse,
    /// <summary>No answer until the client gives up.</summary>
    Hang,
    /// <summary>200 announcing more bytes than it sends, then the connection is cut.</summary>
    Truncate,
    /// <summary>200 with an HTML error page, as a captive portal or a misconfigured host sends.</summary>
    Html,
    /// <summary>200 with the body sent in pieces and its length not announced.</summary>
    Chunked,
}

public sealed record Reply(ReplyKind Kind, string Text = "", int DelayMilliseconds = 0)
{
    /// <summary>The body as bytes, sent in place of the text when set (<see cref="ReplyKind.Ok"/> and <see cref="ReplyKind.Chunked"/>).</summary>
    public byte[]? Bytes { get; init; }

    /// <summary>Held back until this task ends (the test lets it go), then sent as its kind says.</summary>
    public Task? Hold { get; init; }

    public static Reply Ok(string text, int delayMilliseconds = 0) => new(ReplyKind.Ok, text, delayMilliseconds);
    public static Reply Ok(byte[] body) => new(ReplyKind.Ok) { Bytes = body };
    public static Reply Chunked(byte[] body) => new(ReplyKind.Chunked) { Bytes = body };
    public static Reply Of(ReplyKind kind) => new(kind, "some text that is cut short");
}

/// <summary>
/// A content server on 127.0.0.1 for the remote-data tests: HTTPS on a free port with a self-signed certificate made
/// here, answering each path as told (content, errors, refusals, hangs, cut-off bodies) and recording every request.
/// Only clients from <see cref="CreateClient"/> trust its certificate.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private const string HtmlPage = "<!DOCTYPE html><html><body><h1>Service unavailable</h1></body></html>";

    private readonly LocalHttpsHost m_Host;
    private readonly ConcurrentDictionary<string, Reply> m_Replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> m_Requests = new();
    private int m_ItemsInFlight;
    private int m_MaxItemsInFlight;

    public ContentServer()
    {
        m_Host = new LocalHttpsHost(Answer);
        Port = m_Host.Port;
    }

    public int Port { get; }

    /// <summary>The content root served under <paramref name="prefix"/>: host and port, the prefix, then "/QD".</summary>
    public string Root(string prefix) => "127.0.0.1:" + Port + "/" + prefix + "/QD";

    /// <summary>The request path of a file of game folder <paramref name="game"/> under root <paramref name="prefix"/>.</summary>
    public static string PathOf(string prefix, string game, string file) => "/" + prefix + "/QD/" + game + "/google/" + file;

    public void Set(string path, Reply reply) => m_Replies[path] = reply;

    /// <summary>Every request so far, as path and query, in arrival order.</summary>
    public IReadOnlyList<string> Requests => m_Requests.ToArray();

    /// <summary>The request paths without their query, in arrival order.</summary>
    public IReadOnlyList<string> Paths => m_Requests.Select(static r => r.Split('?')[0]).ToArray();

    /// <summary>The largest number of requests for anything but an index that were open at once.</summary>
    public int MaxItemsInFlight => Volatile.Read(ref m_MaxItemsInFlight);

    /// <summary>Forgets the replies and the recorded requests (between tests).</summary>
    public void Reset()
    {
        m_Replies.Clear();
        m_Requests.Clear();
        m_MaxItemsInFlight = 0;
    }

    /// <summary>
    /// A client that trusts exactly this server's certificate: a request for a path the server is told to hang on is
    /// given up after <paramref name="hangTimeout"/>, any other only after <see cref="HangingPathsClient.Answered"/>.
    /// </summary>
    public HangingPathsClient CreateClient(TimeSpan? hangTimeout = null) =>
        new(m_Host.TrustingHandler, address => m_Replies.GetValueOrDefault(address.AbsolutePath) is { Kind: ReplyKind.Hang }, hangTimeout ?? TimeSpan.FromSeconds(5));

    private async Task Answer(HttpContext context)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        m_Requests.Enqueue(path + context.Request.QueryString.Value);
        bool item = !path.EndsWith("/crc.json", StringComparison.Ordinal);
        if (item)
        {
            int open = Interlocked.Increment(ref m_ItemsInFlight);
            int max;
            while (open > (max = Volatile.Read(ref m_MaxItemsInFlight)) && Interlocked.CompareExchange(ref m_MaxItemsInFlight, open, max) != max) { }
        }
        try
        {
            var reply = m_Replies.GetValueOrDefault(path) ?? Reply.Of(ReplyKind.NotFound);
            if (reply.Hold is { } hold) await hold.WaitAsync(context.RequestAborted);
            if (reply.DelayMilliseconds > 0) await Task.Delay(reply.DelayMilliseconds, context.RequestAborted);
            await Send(context, reply);
        }
        catch (OperationCanceledException)
        {
            // The client went away (its time-out); nothing to answer.
        }
        finally
        {
            if (item) Interlocked.Decrement(ref m_ItemsInFlight);
        }
    }

    private static async Task Send(HttpContext context, Reply reply)
    {
        var response = context.Response;
        switch (reply.Kind)
        {
            case ReplyKind.Ok:
                await Write(response, 200, reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Text), "text/plain; charset=utf-8");
                break;
            case ReplyKind.Chunked:
                var body = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Text);
                response.StatusCode = 200;
                for (int sent = 0; sent < body.Length; sent += 64 * 1024)
                {
                    await response.Body.WriteAsync(body.AsMemory(sent, Math.Min(64 * 1024, body.Length - sent)), context.RequestAborted);
                    await response.Body.FlushAsync(context.RequestAborted);
                }
                break;
            case ReplyKind.NotFound:
                await Write(response, 404, "not found", "text/plain");
                break;
            case ReplyKind.ServerError:
                await Write(response, 500, "error", "text/plain");
                break;
            case ReplyKind.Html:
                await Write(response, 200, HtmlPage, "text/html");
                break;
            case ReplyKind.Refuse:
                context.Abort();
                break;
            case ReplyKind.Hang:
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
                break;
            case ReplyKind.Truncate:
                var bytes = Encoding.UTF8.GetBytes(reply.Text);
                response.StatusCode = 200;
                response.ContentLength = bytes.Length + 100;
                await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await response.Body.FlushAsync();
                context.Abort();
                break;
        }
    }

    private static Task Write(HttpResponse response, int status, string text, string contentType) => Write(response, status, Encoding.UTF8.GetBytes(text), contentType);

    private static Task Write(HttpResponse response, int status, byte[] bytes, string contentType)
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes).AsTask();
    }

    public void Dispose() => m_Host.Dispose();
}

/// <summary>One content server for every test of a class; each test starts it afresh with <see cref="ContentServer.Reset"/>.</summary>
public sealed class ContentServerFixture : IDisposable
{
    public ContentServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
