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
            throw TimedOut();
        }
    }

    /// <summary>
    /// The body of an answer whose headers have arrived, read as it arrives; a body announced or found longer than
    /// <paramref name="maxBodyBytes"/> ends the read at once with an <see cref="HttpBodyTooLargeException"/>.
    /// </summary>
    internal static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, long maxBodyBytes, CancellationToken cancellationToken)
    {
        if (response.Content.Headers.ContentLength is long announced && announced > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>
    /// Sends the GET and answers once the headers have arrived. One deadline covers the whole request, the body's
    /// reading included (the client's own time-out covers only the wait for the headers here); a body announced longer
    /// than <paramref name="maxBodyBytes"/> fails here, one found longer while it is read fails that read.
    /// </summary>
    public async Task<HttpGetStream> OpenAsync(string url, long maxBodyBytes, CancellationToken cancellationToken)
    {
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(m_Client.Timeout);
        HttpResponseMessage? response = null;
        try
        {
            response = await m_Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long announced && announced > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
            var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            return new HttpGetStream((int)response.StatusCode, new BodyStream(stream, response, deadline, maxBodyBytes, cancellationToken));
        }
        catch (Exception e)
        {
            response?.Dispose();
            bool timedOut = deadline.IsCancellationRequested && !cancellationToken.IsCancellationRequested;
            deadline.Dispose();
            if (e is OperationCanceledException && timedOut && e.InnerException is not TimeoutException) throw TimedOut();
            throw;
        }
    }

    private static TaskCanceledException TimedOut() => new("The request timed out.", new TimeoutException());

    public void Dispose() => m_Client.Dispose();

    /// <summary>
    /// The body of an answer as it arrives, read once: a read past the caller's limit fails, and the request's deadline
    /// ends any read still waiting when it passes. Disposing it ends the request.
    /// </summary>
    private sealed class BodyStream(Stream inner, HttpResponseMessage response, CancellationTokenSource deadline, long maxBodyBytes, CancellationToken caller) : Stream
    {
        private long m_Read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => m_Read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        // A reader that reads in place (the atomic writer's callback) waits here on its own thread; the deadline still
        // ends the read, which a blocking read of the connection would not notice.
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, cancellationToken);
            int read;
            try
            {
                read = await inner.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException e) when (deadline.IsCancellationRequested && !caller.IsCancellationRequested && !cancellationToken.IsCancellationRequested
                && e.InnerException is not TimeoutException)
            {
                throw TimedOut();
            }
            m_Read += read;
            if (m_Read > maxBodyBytes) throw new HttpBodyTooLargeException(maxBodyBytes);
            return read;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                response.Dispose();
                deadline.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
