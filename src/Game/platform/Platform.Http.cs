namespace Zorvane.Platform;

/// <summary>
/// The outside world's HTTP: GET requests answered with a status code and the whole body. Transport failures, refused
/// connections, cut-off bodies, bodies longer than the caller accepts and time-outs end the task with an exception.
/// Any thread may complete the task.
/// </summary>
public interface IHttpClient
{
    /// <summary>A GET whose body may hold at most <paramref name="maxBodyBytes"/> bytes; a longer one is not read on.</summary>
    Task<HttpGetResponse> GetAsync(string url, long maxBodyBytes, CancellationToken cancellationToken);
}

/// <summary>One answered GET: the status code and the body bytes.</summary>
public sealed record HttpGetResponse(int StatusCode, byte[] Body);

public static partial class Platform
{
    /// <summary>The installed HTTP client; none means no network, so every request fails at the next frame.</summary>
    public static IHttpClient? Http { get; set; }
}
