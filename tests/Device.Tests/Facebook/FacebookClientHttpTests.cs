/*
 * Checks who owns the HttpMessageHandler given to FacebookClient and what a request after disposal
 * reports. CountingHandler answers without a network and counts sends and disposals. Request turns
 * the callback API into a plain return value by waiting for the worker and then stepping the
 * world, because the callback runs in a frame.
 */
using System.Net;
using Device.Facebook;
using Zorvane.Platform;

namespace Device.Tests.Facebook;

[Collection(EngineCollection.Name)]
public sealed class FacebookClientHttpTests : IDisposable
{
    private sealed class CountingHandler : HttpMessageHandler
    {
        public int Requests;
        public int Disposals;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests++;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"id\":\"1\"}") });
        }

        protected override void Dispose(bool disposing)
        {
            // Counts explicit disposals only; a finalizer would pass false.
            if (disposing) Disposals++;
            base.Dispose(disposing);
        }
    }

    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private FacebookResult? Request(FacebookClient client)
    {
        FacebookResult? result = null;
        // The callback has not run when this returns, so result stays null until the step below.
        client.GraphRequest("/me", FacebookHttpMethod.GET, r => result = r);
        // The request runs on a worker: the frame that follows its end takes the answer. The wait is for that end; its
        // cap only ends a test whose request never ends.
        var world = m_World.World;
        while (world.OperationsAway > 0) Assert.True(world.WaitForFinishedOperation(TimeSpan.FromMinutes(5)), "the request never ended");
        m_World.Step();
        return result;
    }

    [Fact]
    public void The_handler_is_disposed_with_the_client_whether_or_not_a_request_was_made()
    {
        foreach (bool request in new[] { false, true })
        {
            var handler = new CountingHandler();
            var client = new FacebookClient(new FacebookClientOptions { Handler = handler });
            if (request) Assert.Equal("{\"id\":\"1\"}", Request(client)?.RawResult);
            client.Dispose();
            // The second call must not reach the handler again: Disposals is expected to stay at
            // 1.
            client.Dispose();
            Assert.Equal((request ? 1 : 0, 1), (handler.Requests, handler.Disposals));
        }
    }

    [Fact]
    public void A_request_after_disposal_fails_as_a_disposed_http_client_fails_it()
    {
        var handler = new CountingHandler();
        var client = new FacebookClient(new FacebookClientOptions { Handler = handler });
        client.Dispose();

        var result = Request(client);

        // The refusal arrives through the callback as an error text, not as a thrown exception, so
        // the expected message is built from the exception HttpClient itself would throw.
        Assert.Equal(new ObjectDisposedException(typeof(HttpClient).FullName).Message, result?.Error);
        Assert.Equal(0, handler.Requests);
    }
}
