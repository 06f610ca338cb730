using System.Text;

namespace Zorvane.Platform;

/// <summary>A GET whose whole body is held in memory (see <see cref="HttpOperation"/>).</summary>
public sealed class HttpGetOperation : HttpOperation
{
    private string? m_Text;

    /// <summary>The most bytes a body may hold unless the caller's setting says otherwise: 4 MB.</summary>
    public const long DefaultMaxBodyBytes = 4 * 1024 * 1024;

    private HttpGetOperation(string url, long maxBodyBytes) : base(url, maxBodyBytes)
    {
    }

    /// <summary>The body of a successful request; empty otherwise.</summary>
    public byte[] bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8.</summary>
    public string text => m_Text ??= Encoding.UTF8.GetString(bytes);

    /// <summary>Starts a GET of <paramref name="url"/>; a body longer than <paramref name="maxBodyBytes"/> fails the request.</summary>
    public static HttpGetOperation Get(string url, long maxBodyBytes = DefaultMaxBodyBytes)
    {
        var operation = new HttpGetOperation(url, maxBodyBytes);
        operation.Start();
        return operation;
    }

    protected override async Task Send(IHttpClient client)
    {
        var response = await client.GetAsync(url, MaxBodyBytes, CancellationToken.None).ConfigureAwait(false);
        if (response.StatusCode is >= 200 and <= 299) bytes = response.Body;
        else error = "HTTP " + response.StatusCode;
    }
}
