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

    public async Task<HttpGetResponse> GetAsync(string url, CancellationToken cancellationToken)
    {
        using var response = await m_Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        return new HttpGetResponse((int)response.StatusCode, body);
    }

    public void Dispose() => m_Client.Dispose();
}
