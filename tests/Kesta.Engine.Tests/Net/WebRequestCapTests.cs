/*
 * Runs requests against a shared HTTPS test server whose answers are far larger than the client
 * should keep, and checks result, error text, time and memory. One test sets MaxBytes on the
 * download handler; the other relies on the limit for error pages. Requests are pumped to their
 * end through the dispatcher before anything is checked.
 */
using Kesta.Engine.Net;
using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.Engine.Tests.Net;

/// <summary>Answers larger than expected cost neither memory nor time: each body has a cap, and a page its own.</summary>
[Collection(HttpsServerCollection.Name)]
public sealed class WebRequestCapTests(HttpsTestServer server)
{
    private readonly MainThreadDispatcher dispatcher = new();

    [Theory]
    [InlineData("/endless", "longer than the cap of 1048576 bytes")]
    [InlineData("/lying-length", "declares 2000000000 bytes, over the cap of 1048576 bytes")]
    public void A_body_over_the_cap_of_its_handler_ends_as_a_data_processing_error_at_once(string path, string reason)
    {
        var request = WebRequest.Get(server.Address + path);
        request.TlsPolicy = server.Pinned;
        request.Timeout = TimeSpan.FromSeconds(20);
        // 1 << 20 is 1048576, the number that the expected error texts quote.
        request.DownloadHandler = new DownloadHandlerBuffer { MaxBytes = 1 << 20 };
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (RequestPump.Run(request, dispatcher))
        {
            // Taken before the assertions so that their own allocations don't count. The figure is
            // for the whole process, test server included, hence the generous bound of 100 MiB
            // below.
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
            Assert.Contains(reason, request.Error, StringComparison.Ordinal);
            Assert.Equal(200, request.ResponseCode);
            // Ten seconds is half the request's time-out, so a pass shows that the cap ended the
            // request and not the clock.
            Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
            Assert.InRange(allocated, 0, 100L << 20);
        }
    }

    [Fact]
    public void An_error_page_is_kept_only_to_a_few_kilobytes()
    {
        var request = WebRequest.Get(server.Address + "/huge-error");
        request.TlsPolicy = server.Pinned;
        request.Timeout = TimeSpan.FromSeconds(20);
        using (RequestPump.Run(request, dispatcher))
        {
            Assert.Equal(WebRequestResult.ProtocolError, request.Result);
            Assert.Equal(500, request.ResponseCode);
            // No handler is set here, so the 4096 characters come from the limit on error pages
            // alone.
            Assert.Equal(4096, request.Text.Length);
        }
    }
}
