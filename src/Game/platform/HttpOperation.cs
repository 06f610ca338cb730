namespace Zorvane.Platform;

/// <summary>
/// A request through <see cref="Platform.Http"/> that routines wait for. Whatever thread the answer arrives on, the
/// operation completes on the main thread at the start of a frame, so game code only ever sees a finished request
/// between frames. It has failed when <see cref="error"/> is set: no client, a transport failure, a time-out, a body
/// over the caller's limit or a status outside 200 to 299.
/// </summary>
public abstract class HttpOperation : AsyncOperation
{
    protected HttpOperation(string url, long maxBodyBytes)
    {
        this.url = url;
        MaxBodyBytes = maxBodyBytes;
    }

    public string url { get; }

    /// <summary>The most bytes the body may hold.</summary>
    protected long MaxBodyBytes { get; }

    /// <summary>Why the request failed; null while it runs and when it succeeded.</summary>
    public string? error { get; protected set; }

    /// <summary>The request failed because its body is longer than the caller accepts.</summary>
    public bool bodyTooLarge { get; private set; }

    /// <summary>Sends the request on the installed client, on a worker thread; without one it fails at the next frame.</summary>
    protected void Start()
    {
        var client = Platform.Http;
        if (client is null)
        {
            error = "No network connection";
            CompleteOnMainThread();
        }
        else
        {
            // On a worker from the start: an answer that is already there when it is read (as a fast server's often is)
            // would otherwise be read, and a download's body written and flushed, on the thread that runs the frames.
            LeaveMainThread();
            _ = Task.Run(() => Run(client));
        }
    }

    /// <summary>The request itself, on whatever thread the client answers on; what it throws fails the operation.</summary>
    protected abstract Task Send(IHttpClient client);

    private async Task Run(IHttpClient client)
    {
        try
        {
            await Send(client).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            bodyTooLarge = e is HttpBodyTooLargeException;
            error = e switch
            {
                TaskCanceledException { InnerException: TimeoutException } => "Request timed out",
                _ => e.Message.Length == 0 ? e.GetType().Name : e.Message,
            };
        }
        finally
        {
            CompleteOnMainThread();
        }
    }
}
