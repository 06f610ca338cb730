using System.Text;

namespace Zorvane.Platform;

/// <summary>
/// A GET through <see cref="Platform.Http"/> that routines wait for. Whatever thread the answer arrives on, the
/// operation completes on the main thread at the start of a frame, so game code only ever sees a finished request
/// between frames. It has failed when <see cref="error"/> is set: no client, a transport failure, a time-out or a
/// status outside 200 to 299.
/// </summary>
public sealed class HttpGetOperation : AsyncOperation
{
    private string? m_Text;

    /// <summary>The most bytes a body may hold unless the caller's setting says otherwise: 4 MB.</summary>
    public const long DefaultMaxBodyBytes = 4 * 1024 * 1024;

    private readonly long m_MaxBodyBytes;

    private HttpGetOperation(string url, long maxBodyBytes)
    {
        this.url = url;
        m_MaxBodyBytes = maxBodyBytes;
    }

    public string url { get; }

    /// <summary>Why the request failed; null while it runs and when it succeeded.</summary>
    public string? error { get; private set; }

    /// <summary>The body of a successful request; empty otherwise.</summary>
    public byte[] bytes { get; private set; } = [];

    /// <summary>The body decoded as UTF-8.</summary>
    public string text => m_Text ??= Encoding.UTF8.GetString(bytes);

    /// <summary>Starts a GET of <paramref name="url"/>; a body longer than <paramref name="maxBodyBytes"/> fails the request.</summary>
    public static HttpGetOperation Get(string url, long maxBodyBytes = DefaultMaxBodyBytes)
    {
        var operation = new HttpGetOperation(url, maxBodyBytes);
        var client = Platform.Http;
        if (client is null)
        {
            operation.error = "No network connection";
            operation.CompleteOnMainThread();
        }
        else
        {
            _ = operation.Run(client);
        }
        return operation;
    }

    private async Task Run(IHttpClient client)
    {
        try
        {
            var response = await client.GetAsync(url, m_MaxBodyBytes, CancellationToken.None).ConfigureAwait(false);
            if (response.StatusCode is >= 200 and <= 299) bytes = response.Body;
            else error = "HTTP " + response.StatusCode;
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException)
        {
            error = "Request timed out";
        }
        catch (Exception e)
        {
            error = e.Message.Length == 0 ? e.GetType().Name : e.Message;
        }
        finally
        {
            CompleteOnMainThread();
        }
    }
}
