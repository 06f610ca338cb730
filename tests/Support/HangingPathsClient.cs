using Device.Http;
using Zorvane.Platform;

namespace Game.Tests.Support;

/// <summary>
/// The device's download client for a local test server, as two clients: a request for an address the server is told
/// never to answer goes through one with the time-out the test waits out, any other through one whose time-out only a
/// server that stops answering by mistake reaches. An answer the server gives is then never timed out, however busy
/// the machine, and a test that waits a time-out out waits only for the request that hangs.
/// </summary>
public sealed class HangingPathsClient : IHttpClient, IDisposable
{
    /// <summary>The time-out of a request the server answers: a cap for a server that stops answering by mistake.</summary>
    public static TimeSpan Answered => ServerWait.Hung;

    private readonly Func<Uri, bool> m_Hangs;
    private readonly HttpContentClient m_Hanging;
    private readonly HttpContentClient m_Answered;

    /// <param name="handler">Makes a handler that trusts the server.</param>
    /// <param name="hangs">Whether the server is told never to answer the address.</param>
    /// <param name="hangTimeout">The time-out of a request that hangs.</param>
    public HangingPathsClient(Func<HttpMessageHandler> handler, Func<Uri, bool> hangs, TimeSpan hangTimeout)
    {
        m_Hangs = hangs;
        m_Hanging = new HttpContentClient(handler(), hangTimeout);
        m_Answered = new HttpContentClient(handler(), Answered);
    }

    private HttpContentClient For(string url) => Uri.TryCreate(url, UriKind.Absolute, out var address) && m_Hangs(address) ? m_Hanging : m_Answered;

    public Task<HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) => For(url).GetAsync(url, maxBodyBytes, cancellationToken);

    public Task<HttpGetStream> OpenAsync(string url, long maxBodyBytes, CancellationToken cancellationToken) => For(url).OpenAsync(url, maxBodyBytes, cancellationToken);

    public void Dispose()
    {
        m_Hanging.Dispose();
        m_Answered.Dispose();
    }
}
