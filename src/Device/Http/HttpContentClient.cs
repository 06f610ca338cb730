using Zorvane.Platform;

namespace Device.Http;

/// <summary>
/// The HTTP client of the device: the platform's <see cref="HttpClient"/> with a time-out over the whole request,
/// body included. The handler decides how server certificates are checked (the platform's own trust by default).
/// </summary>
public sealed class HttpContentClient : IHttpClient, IDisposable
{
    /// <summary>How long one request may take, from sending to the last byte of the body, unless a setting says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient m_Client;

    public HttpContentClient(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        m_Client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        m_Client.Timeout = timeout ?? DefaultTimeout;
    }

    public TimeSpan Timeout => m_Client.Timeout;

    /// <summary>
    /// Sends the GET and reads the body as it arrives; a body announced or found longer than
    /// <paramref name="maxBodyBytes"/> ends the request at once, before more of it is taken in.
    /// </summary>
    public async Task<HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken)
    {
        // One deadline over the whole request: the client's own time-out covers only the wait for the headers here.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(m_Client.Timeout);
        try
        {
            using var response = await m_Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            return new HttpGetResponse((int)response.StatusCode, await ReadBodyAsync(response, maxBodyBytes, deadline.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException e) when (deadline.IsCancellationRequested && !cancellationToken.IsCancellationRequested && e.InnerException is not TimeoutException)
        {
            throw new TaskCanceledException("The request timed out.", new TimeoutException(), deadline.Token);
        }
    }

    /// <summary>
    /// The body of an answer whose headers have arrived, read as it arrives; a body announced or found longer than
    /// <paramref name="maxBodyBytes"/> ends the read at once with an <see cref="HttpRequestException"/>.
    /// </summary>
    internal static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, long maxBodyBytes, CancellationToken cancellationToken)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBodyBytes) throw TooLong(maxBodyBytes);
        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBodyBytes) throw TooLong(maxBodyBytes);
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    private static HttpRequestException TooLong(long maxBodyBytes) =>
        new(FormattableString.Invariant($"The body is longer than the {maxBodyBytes} bytes accepted"));

    public void Dispose() => m_Client.Dispose();
}
