namespace Zorvane.Platform;

/// <summary>
/// The outside world's HTTP: GET requests answered with a status code and the body. Transport failures, refused
/// connections, cut-off bodies, bodies longer than the caller accepts (<see cref="HttpBodyTooLargeException"/>) and
/// time-outs end the task, or the body's read, with an exception. Any thread may complete the task.
/// </summary>
public interface IHttpClient
{
    /// <summary>A GET whose body may hold at most <paramref name="maxBodyBytes"/> bytes; a longer one is not read on.</summary>
    Task<HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken);

    /// <summary>
    /// A GET answered once its headers have arrived, with the body to be read as it arrives: a body announced or found
    /// longer than <paramref name="maxBodyBytes"/> fails at once, the request's time-out covers the body's reading,
    /// and disposing the answer ends the request.
    /// </summary>
    Task<HttpGetStream> OpenAsync(string url, long maxBodyBytes, CancellationToken cancellationToken);
}

/// <summary>One answered GET: the status code and the body bytes.</summary>
public sealed record HttpGetResponse(int StatusCode, byte[] Body);

/// <summary>One GET whose headers have arrived: the status code and the body, read once as it arrives.</summary>
public sealed class HttpGetStream(int statusCode, Stream body) : IDisposable
{
    public int StatusCode { get; } = statusCode;

    public Stream Body { get; } = body;

    public void Dispose() => Body.Dispose();
}

/// <summary>A body longer than its request accepts: it is not read on.</summary>
public sealed class HttpBodyTooLargeException(long maxBodyBytes)
    : IOException(FormattableString.Invariant($"The body is longer than the {maxBodyBytes} bytes accepted"))
{
    public long MaxBodyBytes { get; } = maxBodyBytes;
}

public static partial class Platform
{
    /// <summary>The installed HTTP client; none means no network, so every request fails at the next frame.</summary>
    public static IHttpClient? Http { get; set; }
}
