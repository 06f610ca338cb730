using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorvane.Platform;

namespace Device.Facebook;

public sealed partial class FacebookClient
{
    private HttpClient? m_Http;
    private bool m_Disposed;

    /// <summary>
    /// The client of the Graph requests, made at the first request: setting up the HTTP stack is a noticeable part of
    /// a start, and most runs make no request. Once disposed it refuses requests as a disposed client does.
    /// </summary>
    private HttpClient Http
    {
        get
        {
            ObjectDisposedException.ThrowIf(m_Disposed, typeof(HttpClient));
            return m_Http ??= new HttpClient(m_Options.Handler ?? new SocketsHttpHandler(), disposeHandler: true) { Timeout = m_Options.Timeout };
        }
    }

    /// <summary>
    /// Sends one Graph request. A path goes under the Graph root and carries the access token; a whole address must be
    /// https and carries the token only when it lies under the Graph root, so a picture host never sees it. The answer
    /// arrives on the main thread at the start of a frame after the last byte came.
    /// </summary>
    public void GraphRequest(string path, FacebookHttpMethod method, Action<FacebookResult>? callback, IReadOnlyDictionary<string, string>? formData = null)
    {
        var reply = new FacebookReply(callback);
        if (!TryAddress(path, out var address, out bool toGraph))
        {
            reply.Deliver(new FacebookResult("Unsupported Graph address", false, string.Empty));
            return;
        }
        var request = new HttpRequestMessage(method switch
        {
            FacebookHttpMethod.POST => HttpMethod.Post,
            FacebookHttpMethod.DELETE => HttpMethod.Delete,
            _ => HttpMethod.Get,
        }, address);
        if (method == FacebookHttpMethod.POST) request.Content = new FormUrlEncodedContent(formData ?? new Dictionary<string, string>());
        if (toGraph && IsLoggedIn) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", CurrentAccessToken!.TokenString);
        reply.MarkSent();
        // On a worker from the start, as the library's own requests run: an answer already there when it is read would
        // otherwise be read on the thread that runs the frames.
        _ = Task.Run(() => Send(request, reply));
    }

    private bool TryAddress(string path, out Uri address, out bool toGraph)
    {
        var root = new Uri(m_Options.GraphRoot.TrimEnd('/') + "/");
        toGraph = false;
        if (Uri.TryCreate(path, UriKind.Absolute, out var whole) && whole.Scheme is "https" or "http")
        {
            address = whole;
            toGraph = root.IsBaseOf(whole);
            return whole.Scheme == "https";
        }
        if (!path.StartsWith('/'))
        {
            address = root;
            return false;
        }
        address = new Uri(root, path.Substring(1));
        toGraph = true;
        return true;
    }

    private async Task Send(HttpRequestMessage request, FacebookReply reply)
    {
        FacebookResult result;
        // One deadline over the whole request, body included: the client's own time-out covers only the headers here.
        using var deadline = new CancellationTokenSource(request.RequestUri is { } address && m_Options.TimeoutOf?.Invoke(address) is { } timeout ? timeout : m_Options.Timeout);
        try
        {
            using (request)
            using (var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false))
            {
                // Read as it arrives and ended at the body limit, so an oversized answer is never held whole.
                var body = System.Text.Encoding.UTF8.GetString(await global::Device.Http.HttpContentClient.ReadBodyAsync(response, m_Options.MaxBodyBytes, deadline.Token).ConfigureAwait(false));
                int status = (int)response.StatusCode;
                result = status is >= 200 and <= 299
                    ? new FacebookResult(null, false, body)
                    : new FacebookResult(ErrorMessage(body) ?? "HTTP " + status, false, body);
            }
        }
        catch (OperationCanceledException)
        {
            result = new FacebookResult("Request timed out", false, string.Empty);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            result = new FacebookResult(e.Message.Length == 0 ? e.GetType().Name : e.Message, false, string.Empty);
        }
        reply.Deliver(result);
    }

    /// <summary>The message of a Graph error answer ({"error": {"message": ...}}); null when the body is not one.</summary>
    private static string? ErrorMessage(string body)
    {
        try
        {
            return JsonNode.Parse(body) is JsonObject root && root["error"] is JsonObject error
                && error["message"] is JsonValue message && message.TryGetValue<string>(out var text) ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// One answer of the library on its way to the main thread: delivered from any thread, it completes at the start of
/// the next frame of the world it was made in, where it first applies its change of the client's state (a granted
/// token) and then calls the handler.
/// </summary>
internal sealed class FacebookReply(Action<FacebookResult>? callback) : Engine.AsyncOperation
{
    private FacebookResult? m_Result;
    private Action? m_Apply;

    /// <summary>The request goes out on another thread; its answer comes back with <see cref="Deliver"/>.</summary>
    public void MarkSent() => LeaveMainThread();

    public void Deliver(FacebookResult result, Action? apply = null)
    {
        m_Result = result;
        m_Apply = apply;
        completed += Answer;
        CompleteOnMainThread();
    }

    private void Answer(Engine.AsyncOperation _)
    {
        m_Apply?.Invoke();
        callback?.Invoke(m_Result!);
    }
}
