/*
 * Exercises the development backend over real HTTPS: start-up routes, signed saves, injected
 * faults, content files, certificate pinning, and starting and stopping. Most tests start a
 * DevServerFixture, post through it with an access key, and hand the response to ResultAsync or
 * ErrorAsync, which check the status before they unwrap the JSON envelope. Faults sit in a table
 * on the running host, keyed by request path, so a test can change them between requests. The last
 * two tests use DevServerHost directly, because they need the time between beginning and having
 * started. Temporary folders are deleted in a finally block, after the server using them is
 * disposed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Kesta.DevServer;
using Xunit;

namespace Kesta.DevServer.Tests;

public sealed class DevServerHostTests
{
    /// <summary>
    /// The part between the underscores is the user name that a signed text must begin with, so a
    /// text for PLAYER2 does not match this key.
    /// </summary>
    private const string Key = "ab_PLAYER1_cd";

    /// <summary>
    /// Checks for 200 first, so that a refused call fails on its status and not on a missing
    /// "result" property.
    /// </summary>
    private static async Task<JsonElement> ResultAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // Cloned because the element would otherwise be unreadable once the document is disposed
        // on return.
        return doc.RootElement.GetProperty("result").Clone();
    }

    /// <summary>
    /// Accepts 401 only, the status shared by the signature refusals tested here; any other status
    /// fails before the text is read.
    /// </summary>
    private static async Task<string> ErrorAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("error").GetString()!;
    }

    private static KeyValuePair<string, string>[] Save(string sign, string data) => [new("sign", sign), new("data", data)];

    [Fact]
    public async Task StartUpPathsAnswerInTheEnvelope()
    {
        await using var f = await DevServerFixture.StartAsync(o =>
        {
            o.GameConfig = """{"levels":3}""";
            o.ContentVersion = "2.1.0";
            o.AppHotfix = [new HotfixEntry { AppVersion = "1.0.0", Url = "https://x/y", Version = "2.0.9" }];
        });

        var catalog = await ResultAsync(await f.PostAsync("/source/aa/catalog", Key));
        // The host address is a Uri that ends in a slash, so the bare folder name completes the
        // expected URL.
        Assert.Equal(f.Host.Address + "pelvo", catalog.GetProperty("url").GetString());
        Assert.Equal("2.1.0", catalog.GetProperty("version").GetString());
        var hotfix = Assert.Single(catalog.GetProperty("app_hotfix").EnumerateArray());
        Assert.Equal("1.0.0", hotfix.GetProperty("app_version").GetString());
        Assert.Equal("2.0.9", hotfix.GetProperty("version").GetString());

        // The configuration travels as a JSON string inside the envelope, not as a nested object,
        // hence GetString. In the next line a user who has saved nothing reads "{}".
        Assert.Equal("""{"levels":3}""", (await ResultAsync(await f.PostAsync("/game/config", Key))).GetString());
        Assert.Equal("{}", (await ResultAsync(await f.PostAsync("/game/message", Key))).GetString());
    }

    [Fact]
    public async Task SignedSaveIsAcceptedOnceAndSurvivesARestart()
    {
        await using var f = await DevServerFixture.StartAsync();
        string fingerprint = f.Host.CertificateFingerprint;
        string publicKey = f.Host.PublicKey;
        // The signed text is the user name, a time stamp in local milliseconds and two more parts,
        // joined by dashes. This one sign is posted three times below, and only the first may be
        // accepted.
        string sign = f.Sign($"PLAYER1-{DevServerFixture.LocalMs(DateTime.Now)}-save-1");

        Assert.Equal("ok", (await ResultAsync(await f.PostAsync("/game/save", Key, Save(sign, """{"coins":5}""")))).GetString());
        // The replay carries other data on purpose: reading back 5 and not 999 further down shows
        // that a refused save leaves the stored one alone.
        Assert.Equal("sign already used", await ErrorAsync(await f.PostAsync("/game/save", Key, Save(sign, """{"coins":999}"""))));

        await f.RestartAsync();
        // Clients pin this fingerprint and sign with this public key, so both have to come back
        // unchanged after a restart.
        Assert.Equal(fingerprint, f.Host.CertificateFingerprint);
        Assert.Equal(publicKey, f.Host.PublicKey);
        Assert.Equal("""{"coins":5}""", (await ResultAsync(await f.PostAsync("/game/message", Key))).GetString());
        // The record of used texts survives too, so a restart does not reopen a replay.
        Assert.Equal("sign already used", await ErrorAsync(await f.PostAsync("/game/save", Key, Save(sign, "{}"))));
        // Another access key sees no save, which shows that saves are kept per key.
        Assert.Equal("{}", (await ResultAsync(await f.PostAsync("/game/message", "other_KEY"))).GetString());
    }

    [Fact]
    public async Task BadSignaturesAreRefusedAndStoreNothing()
    {
        await using var f = await DevServerFixture.StartAsync();
        long now = DevServerFixture.LocalMs(DateTime.Now);
        // Each case breaks one rule. The first two lie six minutes (360,000 ms) before and after
        // now; then come another user's name, a text without its last two parts, a time stamp that
        // is not a number, valid Base64 that is no ciphertext, text that is not Base64, and an
        // empty field.
        var cases = new (string Sign, string Error)[]
        {
            (f.Sign($"PLAYER1-{now - 6 * 60_000}-a-b"), "sign time stamp is out of range"),
            (f.Sign($"PLAYER1-{now + 6 * 60_000}-a-b"), "sign time stamp is out of range"),
            (f.Sign($"PLAYER2-{now}-a-b"), "sign does not match the access key"),
            (f.Sign($"PLAYER1-{now}"), "sign is malformed"),
            (f.Sign($"PLAYER1-x{now}-a-b"), "sign is malformed"),
            (Convert.ToBase64String(new byte[128]), "sign does not decrypt"),
            ("!!", "sign is not Base64"),
            ("", "missing sign"),
        };
        foreach (var (sign, error) in cases)
            Assert.Equal(error, await ErrorAsync(await f.PostAsync("/game/save", Key, Save(sign, """{"bad":1}"""))));

        // Had any of the refused saves been stored, this would read {"bad":1}.
        Assert.Equal("{}", (await ResultAsync(await f.PostAsync("/game/message", Key))).GetString());
        // No access key at all.
        var bare = await f.Client.PostAsync(DevServerHost.ServicePath + "/game/message", null);
        Assert.Equal(HttpStatusCode.Unauthorized, bare.StatusCode);
    }

    [Fact]
    public async Task FaultsApplyPerPath()
    {
        await using var f = await DevServerFixture.StartAsync();
        // Fault keys are full request paths including the service prefix, while f.PostAsync takes
        // the path without it.
        f.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Status = 503 };
        // With Every = 2 the second request is dropped and its neighbours pass: of the three
        // message calls below, the first and third answer and the second fails.
        f.Host.Faults["/brom-qetra/game/message"] = new FaultRule { Drop = true, Every = 2 };

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await f.PostAsync("/game/config", Key)).StatusCode);
        // The catalog has no rule, so the 503 set for the configuration must not reach it.
        Assert.Equal(HttpStatusCode.OK, (await f.PostAsync("/source/aa/catalog", Key)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.PostAsync("/game/message", Key)).StatusCode);
        // A dropped connection yields no status code at all; the client sees an exception instead.
        await Assert.ThrowsAsync<HttpRequestException>(() => f.PostAsync("/game/message", Key));
        Assert.Equal(HttpStatusCode.OK, (await f.PostAsync("/game/message", Key)).StatusCode);

        // Replaces the 503 rule while the server runs; the next request must already follow the
        // new one.
        f.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Hang = true };
        using var cts = new CancellationTokenSource(300);
        // This request has no access key and is still expected to hang instead of getting a 401,
        // so the fault has to act before the key is checked.
        var hung = new HttpRequestMessage(HttpMethod.Post, DevServerHost.ServicePath + "/game/config");
        // ThrowsAny, because HttpClient reports cancellation with a type derived from
        // OperationCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => f.Client.SendAsync(hung, cts.Token));
    }

    [Fact]
    public async Task ContentIsServedWithRanges()
    {
        string content = Directory.CreateTempSubdirectory("kesta-content").FullName;
        try
        {
            await File.WriteAllBytesAsync(Path.Combine(content, "FileList.json"), "0123456789"u8.ToArray());
            await using var f = await DevServerFixture.StartAsync(o => o.ContentDirectory = content);

            // Created after the server has started, so the file below is found only if the folder
            // is read at request time.
            Directory.CreateDirectory(Path.Combine(content, "sub"));
            await File.WriteAllTextAsync(Path.Combine(content, "sub", "a.bundle"), "bundle");
            // Both environment names must lead to the same content folder.
            foreach (var env in new[] { "test", "debug" })
            {
                var request = new HttpRequestMessage(HttpMethod.Get, $"/pelvo/{env}/1.0.0/FileList.json");
                // An open-ended range from offset 4: of the ten bytes 0 to 9 the answer holds the
                // last six, "456789", with status 206.
                request.Headers.Range = new RangeHeaderValue(4, null);
                var response = await f.Client.SendAsync(request);
                Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
                Assert.Equal("456789", await response.Content.ReadAsStringAsync());
            }
            Assert.Equal("bundle", await f.Client.GetStringAsync("/pelvo/test/1.0.0/sub/a.bundle"));

            // A stalled transfer: the headers and the first bytes arrive, then nothing.
            f.Host.Faults["/pelvo/test/1.0.0/sub/a.bundle"] = new FaultRule { StallAfterBytes = 2 };
            // Reading only the headers is essential: by default GetAsync buffers the whole body
            // and would wait on the stall itself.
            using (var stalled = await f.Client.GetAsync("/pelvo/test/1.0.0/sub/a.bundle", HttpCompletionOption.ResponseHeadersRead))
            {
                Assert.Equal(HttpStatusCode.OK, stalled.StatusCode);
                // The full length of "bundle" is announced although only two bytes will come, so
                // the client knows that more is due.
                Assert.Equal(6, stalled.Content.Headers.ContentLength);
                var body = await stalled.Content.ReadAsStreamAsync();
                var buffer = new byte[6];
                int got = 0;
                // A read may return fewer bytes than asked for, so the two bytes can take one read
                // or two.
                while (got < 2)
                    got += await body.ReadAsync(buffer.AsMemory(got));
                Assert.Equal("bu", System.Text.Encoding.ASCII.GetString(buffer, 0, got));
                using var cts = new CancellationTokenSource(300);
                // Nothing more arrives, so only the 300 ms token ends this read.
                await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.ReadAsync(buffer.AsMemory(got), cts.Token).AsTask());
            }
            f.Host.Faults.Remove("/pelvo/test/1.0.0/sub/a.bundle");
            // A version that is not served, an empty environment name, a path outside the content
            // route, and a file that does not exist.
            foreach (var missing in new[] { "/pelvo/test/9.9.9/FileList.json", "/pelvo//1.0.0/FileList.json", "/__content/FileList.json", "/pelvo/test/1.0.0/nothere" })
                Assert.Equal(HttpStatusCode.NotFound, (await f.Client.GetAsync(missing)).StatusCode);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public async Task AClientWithoutThePinRefusesTheServer()
    {
        await using var f = await DevServerFixture.StartAsync();
        // 64 hex digits is the length of a SHA-256 fingerprint, so the pin is well formed and
        // simply does not match.
        using var stranger = DevServerFixture.PinnedClient(new string('0', 64));
        // The handshake is refused by the client, so this ends in an exception and not in a status
        // code.
        await Assert.ThrowsAsync<HttpRequestException>(() => stranger.PostAsync(f.Host.Address + "brom-qetra/game/config", null));
    }

    [Fact]
    public async Task ServesAContentBuildsRemoteFolder()
    {
        string repo = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution file.
        // GetDirectoryName gives null above the root, which ends the search with an exception
        // instead of an endless loop.
        while (!File.Exists(Path.Combine(repo, "Kesta.slnx")))
            repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("repository root not found");
        string output = Directory.CreateTempSubdirectory("kesta-build").FullName;
        try
        {
            // Builds the repository's real content into the temporary folder; an exit code of 0
            // means success, and both output streams are discarded.
            Assert.Equal(0, Kesta.Content.Build.ContentBuildCommand.Run(new(Path.Combine(repo, "content"), output), TextWriter.Null, TextWriter.Null));
            string remote = Path.Combine(output, Kesta.Content.Build.ContentBuilder.RemoteFolderName);
            await using var f = await DevServerFixture.StartAsync(o => o.ContentDirectory = remote);

            var catalog = await ResultAsync(await f.PostAsync("/source/aa/catalog", Key));
            // Put together from the catalog's answer, as a client would do it, so the test also
            // proves that the advertised URL and version lead to the files.
            string baseAddress = $"{catalog.GetProperty("url").GetString()}/test/{catalog.GetProperty("version").GetString()}/";
            foreach (string file in Directory.EnumerateFiles(remote))
                Assert.Equal(await File.ReadAllBytesAsync(file), await f.Client.GetByteArrayAsync(baseAddress + Path.GetFileName(file)));
        }
        finally
        {
            Directory.Delete(output, true);
        }
    }

    [Fact]
    public async Task ARouteAnswersOnlyPostAndAnUnknownPathIsNotFound()
    {
        await using var f = await DevServerFixture.StartAsync();

        using var get = await f.Client.GetAsync(DevServerHost.ServicePath + "/game/config");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
        // HttpClient files the Allow header under the content headers, even for an answer such as
        // this 405.
        Assert.Equal(["POST"], get.Content.Headers.Allow);
        using var unknown = await f.PostAsync("/game/nothing-here", Key);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // The exact path only: a trailing part is another path.
        using var longer = await f.PostAsync("/game/config/more", Key);
        Assert.Equal(HttpStatusCode.NotFound, longer.StatusCode);
    }

    [Fact]
    public async Task ABegunServerGivesItsAddressAtOnceAndAnswersWhatWaitedForIt()
    {
        string folder = Directory.CreateTempSubdirectory("kesta-dev").FullName;
        try
        {
            // Returns once the address and certificate are known, which may be before the host
            // answers. HTTP/2 is switched off so that the version check below has one possible
            // result.
            var host = await DevServerHost.BeginAsync(new DevServerOptions { DataDirectory = folder, OfferHttp2 = false });
            // The variable is declared outside the using block so that its address can still be
            // read after disposal, for the port check.
            await using (host)
            {
                using var client = DevServerFixture.PinnedClient(host.CertificateFingerprint);
                // Sent before the host has (necessarily) started: the connection waits in the socket's queue.
                var request = new HttpRequestMessage(HttpMethod.Post, new Uri(host.Address, DevServerHost.ServicePath + "/game/config"));
                request.Headers.Add("accessKey", Key);
                var answer = client.SendAsync(request);
                await host.Started;
                using var response = await answer;
                Assert.Equal("{}", (await ResultAsync(response)).GetString());
                Assert.Equal(new Version(1, 1), response.Version);
            }
            // Stopped: the port no longer takes connections.
            using var tcp = new System.Net.Sockets.TcpClient();
            await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => tcp.ConnectAsync(IPAddress.Loopback, host.Address.Port));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task AServerStoppedWhileStartingStopsCleanly()
    {
        string folder = Directory.CreateTempSubdirectory("kesta-dev").FullName;
        try
        {
            var host = await DevServerHost.BeginAsync(new DevServerOptions { DataDirectory = folder });
            // Stops without awaiting Started, so that the stop meets a start that may still be
            // under way.
            await host.StopAsync();
            // Whoever awaits Started must not be left waiting after a stop. IsCompleted also holds
            // for a failed or cancelled task, so the outcome of the start is left open.
            Assert.True(host.Started.IsCompleted);
            // The same data folder serves again (the user store was closed).
            await using var again = await DevServerHost.StartAsync(new DevServerOptions { DataDirectory = folder });
            using var client = DevServerFixture.PinnedClient(again.CertificateFingerprint);
            var request = new HttpRequestMessage(HttpMethod.Post, new Uri(again.Address, DevServerHost.ServicePath + "/game/config"));
            request.Headers.Add("accessKey", Key);
            Assert.Equal("{}", (await ResultAsync(await client.SendAsync(request))).GetString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
