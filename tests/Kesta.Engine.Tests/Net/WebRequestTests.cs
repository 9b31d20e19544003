/*
 * Exercises WebRequest end to end: requests go to local servers over real sockets, and the result,
 * status code, error text, body and progress are checked afterwards. Most tests build a request
 * with Get or a WebRequest constructor, then let RequestPump drive the dispatcher until it is
 * done, because results are published only when the dispatcher is drained. The HTTPS server is
 * shared through the test collection, while the dispatcher and the temporary folder belong to one
 * test instance. Split takes apart the server's echo of a request, so that tests can check what
 * was really sent.
 */
using Kesta.Engine.Tests.Support;
using System.Diagnostics;
using System.Net.Sockets;
using Kesta.Engine.Net;
using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.Engine.Tests.Net;

[Collection(HttpsServerCollection.Name)]
public sealed class WebRequestTests(HttpsTestServer server) : IDisposable
{
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly string folder = Directory.CreateTempSubdirectory("kesta-web-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The path is appended to the server address as it is, so it must begin with a slash. The
    /// server's certificate is self-signed, so without the pinned policy the request would end as a
    /// refused TLS connection.
    /// </summary>
    private WebRequest Get(string path, TimeSpan? timeout = null)
    {
        var request = WebRequest.Get(server.Address + path);
        request.TlsPolicy = server.Pinned;
        request.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        return request;
    }

    [Theory]
    [InlineData("/text", WebRequestResult.Success, 200, "héllo ✓")]
    [InlineData("/latin1", WebRequestResult.Success, 200, "café")]
    [InlineData("/redirect", WebRequestResult.Success, 200, "héllo ✓")]
    [InlineData("/status/404", WebRequestResult.ProtocolError, 404, "status 404")]
    [InlineData("/status/503", WebRequestResult.ProtocolError, 503, "status 503")]
    [InlineData("/status/400", WebRequestResult.ProtocolError, 400, "status 400")]
    [InlineData("/status/201", WebRequestResult.Success, 201, "status 201")]
    public void Status_decides_the_result_and_the_body_is_kept_either_way(string path, WebRequestResult result, long code, string text)
    {
        using var request = RequestPump.Run(Get(path), dispatcher);

        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(text, request.Text);
        // The error text is empty exactly when the request succeeded. For a protocol error it must
        // also name the status code, as checked next.
        Assert.Equal(result == WebRequestResult.Success, request.Error.Length == 0);
        if (result == WebRequestResult.ProtocolError)
            Assert.Contains(code.ToString(), request.Error);
    }

    [Theory]
    [InlineData("GET", false)]
    [InlineData("POST", false)]
    [InlineData("POST", true)]
    [InlineData("PUT", true)]
    [InlineData("DELETE", false)]
    public void A_server_that_closes_after_reading_the_request_gets_it_once(string method, bool withBody)
    {
        // Uses the same certificate as the shared server, so the pinned policy lets the handshake
        // through and the request really reaches the server before the connection is closed.
        using var closer = new ClosingTlsServer(server.Certificate.Certificate);
        using var request = new WebRequest(closer.Address + "/x", method) { TlsPolicy = server.Pinned, Timeout = TimeSpan.FromSeconds(10) };
        if (withBody)
            request.SetBody("a=1"u8.ToArray(), "application/x-www-form-urlencoded");

        RequestPump.Run(request, dispatcher);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The count shows that the request isn't repeated behind the caller's back after the
        // connection drops, not even a GET or a bodiless POST.
        Assert.Equal(1, closer.Requests);
    }

    [Fact]
    public void Redirects_are_followed_to_the_final_address()
    {
        using var request = RequestPump.Run(Get("/redirect"), dispatcher);

        Assert.EndsWith("/text", request.FinalUrl);
    }

    /// <summary>The same server under another name is another host, as far as a redirect is concerned.</summary>
    [Theory]
    [InlineData(302, "GET", "GET")]
    [InlineData(303, "POST", "GET")]
    [InlineData(307, "POST", "POST")]
    [InlineData(308, "PUT", "PUT")]
    public void Headers_the_caller_set_follow_a_redirect_on_the_same_host_only(int code, string method, string arrives)
    {
        string otherHost = server.Address.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        // The three targets are a relative address, the same server as localhost, and the same
        // server by its full address. The first and last count as the same host, so writing out an
        // absolute address must not by itself drop the headers.
        foreach (var (to, sameHost) in new[] { ("/echo", true), (otherHost + "/echo", false), (server.Address + "/echo", true) })
        {
            using var request = new WebRequest($"{server.Address}/away?code={code}&to={Uri.EscapeDataString(to)}", method)
            {
                TlsPolicy = server.Pinned,
                Timeout = TimeSpan.FromSeconds(10),
            };
            request.SetRequestHeader("X-Access-Key", "key-of-the-device");
            request.SetRequestHeader("X-Device-Model", "phone");
            request.SetRequestHeader("Authorization", "Bearer token");
            if (method != "GET")
                request.SetBody("a=1"u8.ToArray(), "application/x-www-form-urlencoded");

            RequestPump.Run(request, dispatcher);

            Assert.Equal(WebRequestResult.Success, request.Result);
            // A relative target has to be reported as a full address: "/echo" becomes the server
            // address followed by "/echo".
            Assert.Equal(to.StartsWith('/') ? server.Address + to : to, request.FinalUrl);
            string[] echo = request.Text.Split('\n');
            Assert.Equal(arrives, echo[0]);
            // The names come back in lower case, and the comparison is of whole sequences, so a
            // lost, added or reordered x- header fails.
            if (sameHost)
                Assert.Equal(["x-access-key: key-of-the-device", "x-device-model: phone"], echo.Where(l => l.StartsWith("x-", StringComparison.Ordinal)));
            else
                Assert.DoesNotContain(echo, l => l.StartsWith("x-", StringComparison.Ordinal));
            // The body, on the last line of the echo, survives only if the method does. 307 keeps
            // POST and so "a=1"; 303 turns POST into GET and sends nothing; the GET case never had
            // a body.
            Assert.Equal(arrives == method && method != "GET" ? "a=1" : "", echo[^1]);
        }
    }

    [Theory]
    [InlineData("an HTTPS server that never sends a status")]
    [InlineData("a socket that accepts and never speaks TLS")]
    public void A_server_that_never_answers_ends_as_a_connection_error_after_the_time_out(string silence)
    {
        // Takes TCP connections but never writes a byte, so a TLS handshake with it can't finish.
        // The HTTPS case uses the "/hang" path of the shared server instead.
        using var silent = new TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Holds on to the accepted sockets. An unreferenced one could be finalised and closed, and
        // the client would then see a dropped connection instead of silence.
        var accepted = new System.Collections.Concurrent.ConcurrentBag<Socket>();
        _ = Task.Run(async () =>
        {
            // There is no exit condition: the loop ends when disposing the listener makes the
            // accept throw, and the discarded task keeps that exception to itself.
            while (true)
                accepted.Add(await silent.AcceptSocketAsync());
        });
        // Both kinds of silence get the same 300 ms limit, so one set of expectations covers a
        // stall in the handshake and a stall after it.
        var request = silence.StartsWith("an HTTPS")
            ? Get("/hang", TimeSpan.FromMilliseconds(300))
            : new WebRequest($"https://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/") { Timeout = TimeSpan.FromMilliseconds(300) };

        var clock = Stopwatch.StartNew();
        RequestPump.Run(request, dispatcher);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
        // The lower bound shows that the request really waited, with 10 ms of slack for timer
        // precision. The upper bound leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.29, 5);
        request.Dispose();
        foreach (var socket in accepted)
            socket.Dispose();
    }

    [Fact]
    public void The_time_out_also_bounds_the_body_and_an_answer_cut_off_counts_as_none()
    {
        using var request = RequestPump.Run(Get("/stall", TimeSpan.FromMilliseconds(300)), dispatcher);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // After a time-out neither a status code nor partial bytes may show, so a caller can't
        // mistake a truncated body for an answer.
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// The text both names the case in the test output and selects the policy in the switch of the
    /// test below. A text the switch doesn't list falls through to the pinned policy, so a new row
    /// needs its own arm.
    /// </summary>
    public static TheoryData<string, bool> Policies => new()
    {
        { "system only", false },
        { "another certificate pinned", false },
        { "this certificate pinned", true },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void A_self_signed_certificate_is_accepted_only_when_pinned(string policy, bool accepted)
    {
        var request = WebRequest.Get(server.Address + "/text");
        // The matching pin is given in lower case, so this also relies on the policy normalising
        // fingerprints before it compares them.
        request.TlsPolicy = policy switch
        {
            "system only" => TlsPolicy.SystemOnly,
            "another certificate pinned" => new TlsPolicy([new string('A', 64)]),
            _ => new TlsPolicy([server.Certificate.Sha256.ToLowerInvariant()]),
        };
        RequestPump.Run(request, dispatcher);

        if (accepted)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
        }
        else
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            // The refusal comes during the handshake, before any HTTP is exchanged, so there is no
            // status to report.
            Assert.Equal(0, request.ResponseCode);
            Assert.StartsWith("TLS connection refused", request.Error);
        }
    }

    [Fact]
    public void A_port_nobody_listens_on_is_a_connection_error()
    {
        int port;
        // Binding to port 0 yields a port that was free a moment ago. Leaving the block stops the
        // listener, so the request below finds nobody there.
        using (var listener = new TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        }
        using var request = RequestPump.Run(WebRequest.Get($"https://127.0.0.1:{port}/"), dispatcher);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_encoded_as_a_form()
    {
        // The fields cover a space, the reserved characters & and =, and non-ASCII text in both
        // name and value. The names aren't in alphabetical order, so sorting them would be
        // noticed.
        var request = WebRequest.Post(server.Address + "/echo", [new("b", "1 2"), new("a", "x&y=z"), new("名", "✓")]);
        request.TlsPolicy = server.Pinned;
        RequestPump.Run(request, dispatcher);

        var (head, body) = Split(request.Text);
        Assert.Equal("POST", head[0]);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", head);
        // A space becomes +, & becomes %26 and = becomes %3D. The other characters are escaped
        // byte by byte as UTF-8, so the one-character name turns into %E5%90%8D.
        Assert.Equal("b=1+2&a=x%26y%3Dz&%E5%90%8D=%E2%9C%93", body);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_post_without_fields_has_no_body_and_no_content_type(bool emptyForm)
    {
        // An empty list and null must behave alike: no body, and no Content-Type that would
        // announce one.
        var request = WebRequest.Post(server.Address + "/echo", emptyForm ? [] : null);
        request.TlsPolicy = server.Pinned;
        RequestPump.Run(request, dispatcher);

        var (head, body) = Split(request.Text);
        // "(none)" is what the server's echo writes when the request carried no such header.
        Assert.Contains("Content-Type: (none)", head);
        Assert.Equal("", body);
        Assert.Null(request.ContentType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_header_of_the_same_name_replaces_the_earlier_one_in_place(bool http2)
    {
        // Runs against both addresses of the server, because headers are written differently in
        // HTTP/2 and HTTP/1.1 while the outcome must be the same.
        var request = WebRequest.Post((http2 ? server.Address : server.Http1Address) + "/echo", "{}"u8.ToArray(), "application/json");
        request.TlsPolicy = server.Pinned;
        request.SetRequestHeader("X-First", "1");
        request.SetRequestHeader("X-Second", "2");
        request.SetRequestHeader("X-Third", "3");
        // Differs from "X-First" only in case, so it must replace that value and keep its place:
        // "one" is expected first, ahead of the second and third headers, not at the end.
        request.SetRequestHeader("x-first", "one");
        // A value outside ASCII must arrive unchanged over both protocols.
        request.SetRequestHeader("X-Device", "红米 Note");
        RequestPump.Run(request, dispatcher);

        Assert.Equal("one", request.GetRequestHeader("X-FIRST"));
        var (head, body) = Split(request.Text);
        Assert.Equal(["x-first: one", "x-second: 2", "x-third: 3", "x-device: 红米 Note"], head.Where(l => l.StartsWith("x-")).ToArray());
        Assert.Contains("Content-Type: application/json", head);
        Assert.Equal("{}", body);
    }

    [Theory]
    [InlineData("X-Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("X-Ok", "a\r\nX-Injected: 1")]
    [InlineData("X-Ok", "a\nb")]
    public void A_header_that_would_break_the_request_is_refused(string name, string value)
    {
        using var request = WebRequest.Get(server.Address + "/echo");

        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
        // The refused header must leave no trace: the check comes before anything is stored, so
        // the request is as it was.
        Assert.Empty(request.RequestHeaders);
    }

    [Theory]
    [InlineData("put", "PUT")]
    [InlineData("DELETE", "DELETE")]
    [InlineData("GE T", null)]
    [InlineData("", null)]
    public void The_method_is_sent_as_given_or_refused_when_it_is_not_a_token(string method, string? sent)
    {
        // The constructor does the refusing, so a request with a bad method never exists. A space
        // or an empty string is not a valid token.
        if (sent is null)
        {
            Assert.Throws<ArgumentException>(() => new WebRequest(server.Address + "/echo", method));
            return;
        }
        using var request = new WebRequest(server.Address + "/echo", method) { TlsPolicy = server.Pinned };
        RequestPump.Run(request, dispatcher);

        // The echo starts with the method as the server received it: "put" arrives as "PUT".
        Assert.Equal(sent, Split(request.Text).Head[0]);
    }

    [Fact]
    public void A_download_to_file_streams_the_body_into_the_file()
    {
        // The "sub" folder doesn't exist yet, so the handler has to create it before it opens the
        // file.
        var path = Path.Combine(folder, "sub", "data.bin");
        var request = Get("/bytes/300000");
        request.DownloadHandler = new DownloadHandlerFile(path);
        var op = request.Send(dispatcher);
        RequestPump.Until(dispatcher, () => op.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(HttpsTestServer.Pattern(300000), File.ReadAllBytes(path));
        Assert.Equal(300000, request.DownloadedBytes);
        // Compared exactly: a finished download reports 1, not a value close to it.
        Assert.Equal(1f, op.Progress);
        // The body went to the file, so the request itself must hold no second copy of it.
        Assert.Empty(request.Bytes);
        request.Dispose();
    }

    [Fact]
    public void A_download_cut_off_resumes_with_a_range_request_appending_to_the_file()
    {
        var path = Path.Combine(folder, "data.bin");
        var whole = HttpsTestServer.Pattern(200000);
        // Plays the part of an interrupted download: the first 70000 of 200000 bytes are already
        // on disk.
        File.WriteAllBytes(path, whole[..70000]);
        using var request = Get("/bytes/200000");
        // The offset has to equal the file's present length. With append set, the server's answer
        // lands straight after the existing bytes, and a different start would leave a gap or a
        // repeated stretch.
        request.SetRequestHeader("Range", "bytes=70000-");
        request.DownloadHandler = new DownloadHandlerFile(path, append: true);
        RequestPump.Run(request, dispatcher);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(206, request.ResponseCode);
        // Counts what this request wrote, 200000 - 70000 = 130000, not the length of the file.
        Assert.Equal(130000, ((DownloadHandlerFile)request.DownloadHandler).BytesWritten);
        Assert.Equal(whole, File.ReadAllBytes(path));
    }

    [Fact]
    public void An_error_page_never_reaches_the_file()
    {
        var path = Path.Combine(folder, "keep.bin");
        // The file exists beforehand and the handler doesn't append, so opening it too early,
        // before the status is known, would truncate it and fail the last check.
        File.WriteAllBytes(path, [9, 9]);
        using var request = Get("/status/404");
        request.DownloadHandler = new DownloadHandlerFile(path);
        RequestPump.Run(request, dispatcher);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        // The page isn't lost: it goes to Text although a file handler is set.
        Assert.Equal("status 404", request.Text);
        Assert.Equal([9, 9], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_handler_that_cannot_take_the_body_is_a_data_processing_error()
    {
        using var toFolder = Get("/bytes/10");
        toFolder.DownloadHandler = new DownloadHandlerFile(folder); // a folder, not a file
        using var refusing = Get("/bytes/10");
        refusing.DownloadHandler = new RefusingHandler();
        // The two requests fail at different points: one can't open its target, the other takes
        // the whole body and refuses at the end.
        RequestPump.Run(toFolder, dispatcher);
        RequestPump.Run(refusing, dispatcher);

        Assert.Equal(WebRequestResult.DataProcessingError, toFolder.Result);
        Assert.Equal(WebRequestResult.DataProcessingError, refusing.Result);
        // The status stays 200 because the server did its part. The error text is the message of
        // the exception the handler threw.
        Assert.Equal(200, refusing.ResponseCode);
        Assert.Equal("not a picture", refusing.Error);
    }

    [Fact]
    public void Results_appear_only_when_the_main_thread_drains_the_dispatcher()
    {
        int testThread = Environment.CurrentManagedThreadId;
        using var request = Get("/text");
        // No managed thread has the id -1, so a callback that never ran can't pass the comparison
        // below.
        int completedOn = -1;
        var op = request.Send(dispatcher);
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // Waits for the result to be posted without draining it. The checks that follow depend on
        // that: the answer is ready, yet nothing may be visible.
        RequestPump.UntilPosted(dispatcher, 10);
        Thread.Sleep(20);
        Assert.False(op.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);

        // Runs the posted work on this thread, so the Completed callback fires inside this call
        // and records the test's own thread id.
        dispatcher.Drain();
        Assert.True(op.IsDone);
        Assert.Equal(testThread, completedOn);
        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void Disposing_a_request_in_flight_aborts_it_and_still_completes_it()
    {
        var request = Get("/hang");
        var op = request.Send(dispatcher);
        // Gives the request time to get under way, so that Dispose interrupts work in progress and
        // not a request that hasn't started.
        Thread.Sleep(50);
        request.Dispose();
        // Even an aborted request must reach IsDone, or code waiting on the operation would wait
        // forever. The end is again delivered through the dispatcher, so it has to be pumped.
        RequestPump.Until(dispatcher, () => op.IsDone, 5);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void Sending_needs_a_dispatcher_and_happens_once()
    {
        // Current is static and visible outside this test, so the old value is kept and put back
        // in the finally block even if an assertion fails.
        var previous = MainThreadDispatcher.Current;
        MainThreadDispatcher.Current = null;
        try
        {
            using var request = Get("/text");
            // A failed attempt doesn't use the request up: the same object is sent successfully a
            // few lines further on.
            Assert.Throws<InvalidOperationException>(() => request.Send());

            MainThreadDispatcher.Current = dispatcher;
            var op = request.Send();
            // Once sent, the request accepts neither a second Send nor another header. The first
            // operation carries on undisturbed and still succeeds.
            Assert.Throws<InvalidOperationException>(() => request.Send());
            Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
            RequestPump.Until(dispatcher, () => op.IsDone);
            Assert.Equal(WebRequestResult.Success, request.Result);
        }
        finally
        {
            MainThreadDispatcher.Current = previous;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_thousand_concurrent_requests_share_a_bounded_pool_of_connections(bool http2)
    {
        var address = http2 ? server.Address : server.Http1Address;
        int port = new Uri(address).Port;
        // The closing ToArray matters: without it each later pass over the sequence would create a
        // thousand new requests. Body sizes run from 0 to 49 bytes, so empty bodies are among
        // them.
        var requests = Enumerable.Range(0, 1000).Select(i =>
        {
            var request = WebRequest.Get($"{address}/bytes/{i % 50}");
            request.TlsPolicy = server.Pinned;
            request.Timeout = TimeSpan.FromSeconds(30);
            return request;
        }).ToArray();
        var ops = requests.Select(r => r.Send(dispatcher)).ToArray();
        // The wait of 60 seconds is twice the request time-out, so a stuck request shows up as a
        // failed result and not as a failed wait.
        RequestPump.Until(dispatcher, () => ops.All(o => o.IsDone), 60);

        Assert.All(requests, r => Assert.Equal(WebRequestResult.Success, r.Result));
        // Request 49 asks for 49 % 50 = 49 bytes, the largest body used, as a sample that answers
        // aren't mixed up between requests.
        Assert.Equal(HttpsTestServer.Pattern(49), requests[49].Bytes);
        // Connections are keyed by the server port followed by a slash. Including the slash in the
        // prefix keeps one port from matching a longer number that begins with the same digits.
        Assert.InRange(server.Connections.Keys.Count(k => k.StartsWith(port + "/")), 1, 32);
        foreach (var request in requests)
            request.Dispose();
    }

    [Fact]
    public void A_local_file_reads_like_a_remote_one_when_allowed()
    {
        var path = Path.Combine(folder, "FileList.json");
        File.WriteAllText(path, "[\"a\"]");
        // Local files are opt-in per request. The fourth request below goes through WebRequest.Get
        // without the flag and must fail, though its address is the one that works for the second.
        WebRequest Local(string address) => new(address) { AllowLocalFiles = true };
        using var byPath = RequestPump.Run(Local(path), dispatcher);
        using var byUri = RequestPump.Run(Local(new Uri(path).AbsoluteUri), dispatcher);
        using var missing = RequestPump.Run(Local(Path.Combine(folder, "absent.json")), dispatcher);
        using var notAllowed = RequestPump.Run(WebRequest.Get(new Uri(path).AbsoluteUri), dispatcher);

        Assert.Equal((WebRequestResult.Success, "[\"a\"]"), (byPath.Result, byPath.Text));
        Assert.Equal((WebRequestResult.Success, "[\"a\"]"), (byUri.Result, byUri.Text));
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        // A missing file ends as a connection error that names the file, not as an exception
        // thrown at the caller.
        Assert.Contains("absent.json", missing.Error);
        Assert.Equal(WebRequestResult.ConnectionError, notAllowed.Result);
        Assert.Contains("does not allow local files", notAllowed.Error);
        Assert.Empty(notAllowed.Bytes);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/x")]
    public void An_address_that_cannot_be_fetched_fails_the_request_with_a_reason(string address)
    {
        // Neither creating nor sending the request throws for a bad address. The failure comes as
        // an ordinary result, so callers need only one error path.
        using var request = RequestPump.Run(WebRequest.Get(address), dispatcher);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(address, request.Error);
    }

    /// <summary>
    /// Splits at the first blank line. "POST\nContent-Type: x\n\na=1" gives the head lines "POST"
    /// and "Content-Type: x" and the body "a=1". The body is empty when nothing follows the blank
    /// line; an echo without one makes the slicing throw.
    /// </summary>
    private static (string[] Head, string Body) Split(string echo)
    {
        int blank = echo.IndexOf("\n\n", StringComparison.Ordinal);
        return (echo[..blank].Split('\n'), echo[(blank + 2)..]);
    }

    /// <summary>
    /// Accepts the chunks and fails only on completion, as a decoder does that can judge its input
    /// only once it has all of it.
    /// </summary>
    private sealed class RefusingHandler : DownloadHandler
    {
        protected override ValueTask ReceiveAsync(ReadOnlyMemory<byte> chunk, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        protected override ValueTask CompleteAsync(CancellationToken cancellationToken) => throw new InvalidDataException("not a picture");
    }
}
