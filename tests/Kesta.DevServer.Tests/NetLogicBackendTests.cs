/*
 * Drives NetLogic, the host's backend client, against a live development server and checks its
 * headers, retries, callbacks and log lines. InitializeAsync starts the server, a headless engine
 * and a memory log, then points BackendSettings at that server; DisposeAsync resets the
 * process-wide state. A request routine runs in one of two ways: Drive advances it by hand and
 * collects what it yields, or the coroutine manager runs it while Until steps frames. Callbacks
 * made by Success and Fail append to outcomes, which the tests compare with NetLines and with the
 * server's own request count.
 */
using Kesta.Host.Bindings;
using Kesta.Host.Device;
using Kesta.Host.Net;
using System.Collections;
using System.Diagnostics;
using System.Text.Json;
using Kesta.DevServer;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scheduling;
using Kesta.Host.Scripting;
using Kesta.Testing;
using Xunit;

namespace Kesta.DevServer.Tests;

/// <summary>The host's backend client against the development backend over HTTPS, on a headless engine.</summary>
public sealed class NetLogicBackendTests : IAsyncLifetime
{
    /// <summary>
    /// KeyedActivity below reports this same key as a literal, and a later test searches the log
    /// for its middle part, so change them together.
    /// </summary>
    private const string Key = "ab_PLAYER_cd";
    private DevServerFixture server = null!;
    private EngineRuntime runtime = null!;
    private BackendSettings settings = null!;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Holds the callbacks in the order they ran, each as an optional tag, "success:" or "fail:",
    /// and the text handed over.
    /// </summary>
    private readonly List<string> outcomes = [];

    public async ValueTask InitializeAsync()
    {
        // The server comes first, because the settings below need its address, public key and
        // certificate fingerprint.
        server = await DevServerFixture.StartAsync(o => o.GameConfig = """{"mode":"easy"}""");
        runtime = new EngineRuntime(new RuntimeOptions(), HeadlessBackend.WithFixedStep(1.0 / 60));
        Log.SetSinks(log);
        // The trailing slash is trimmed because the client appends "/brom-qetra" to this address.
        // The production address uses the reserved .invalid domain, so a call sent there by
        // mistake cannot reach a real host.
        settings = new BackendSettings
        {
            TestBackendAddress = server.Host.Address.ToString().TrimEnd('/'),
            ProductionBackendAddress = "https://production.invalid",
            BackendPublicKey = server.Host.PublicKey,
            PinnedCertificates = [server.Host.CertificateFingerprint],
        };
        // Makes these settings the current ones for code that is not handed them, such as
        // NetLogic.Instance in the signing and script tests.
        settings.Apply();
    }

    public async ValueTask DisposeAsync()
    {
        // The engine goes first and the server last. The resets between them clear static state
        // that would otherwise carry over into the next test.
        runtime.Dispose();
        NetLogic.ResetForRun();
        DeviceContainer.ResetForRun();
        BackendSettings.ResetForRun();
        Log.SetSinks(ConsoleLogSink.Instance);
        await server.DisposeAsync();
    }

    /// <summary>
    /// Without arguments the client gets three device facts, which it sends as common headers. Pass
    /// an empty dictionary for a device without facts; null means the defaults. A null timeout
    /// leaves the choice to NetLogic.
    /// </summary>
    private NetLogic Client(Dictionary<string, string>? facts = null, TimeSpan? attemptTimeout = null) =>
        NetLogic.Create(new FakeDevice(facts ?? new() { ["env"] = "debug", ["accessKey"] = Key, ["channel"] = "gp" }), settings, attemptTimeout);

    private ACTION_STRING Success(string tag = "") => text => outcomes.Add(tag + "success:" + text);

    private ACTION_STRING Fail(string tag = "") => text => outcomes.Add(tag + "fail:" + text);

    /// <summary>
    /// Filters the log anew on each read, so it reflects the moment of the call. Only Information
    /// entries with the client's prefix count.
    /// </summary>
    private IReadOnlyList<string> NetLines => log.Messages(LogLevel.Information).Where(l => l.StartsWith("Net : ", StringComparison.Ordinal)).ToArray();

    /// <summary>Advances a routine by hand and keeps what it yields; requests are awaited by draining the dispatcher.</summary>
    private List<object?> Drive(IEnumerator routine)
    {
        var yields = new List<object?>();
        while (routine.MoveNext())
        {
            yields.Add(routine.Current);
            // Only requests are waited for. A yielded pause is recorded and skipped, so retries
            // follow at once here and their pauses show up only in the list.
            if (routine.Current is IAsyncOperation op)
                Until(() => op.IsDone, drainOnly: true);
        }
        return yields;
    }

    /// <summary>
    /// Polls the condition on the test thread and fails the test after the time limit. With
    /// drainOnly it runs just the queued completions and game time stands still; otherwise it steps
    /// whole frames.
    /// </summary>
    private void Until(Func<bool> done, bool drainOnly = false, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "gave up waiting");
            int ran = drainOnly ? runtime.Dispatcher.Drain() : RunFrame();
            // With nothing to run, a short sleep leaves time to the network threads instead of
            // spinning.
            if (ran == 0)
                Thread.Sleep(1);
        }
    }

    private int RunFrame()
    {
        // Read before the step, which works the queue off. Until uses the number only to decide
        // whether to sleep.
        int pending = runtime.Dispatcher.Pending;
        runtime.Step();
        return pending;
    }

    /// <summary>
    /// Turns the yields into one comparable text: two attempts with a pause between them read
    /// "request wait0.1 request".
    /// </summary>
    private static string Shape(List<object?> yields) =>
        string.Join(" ", yields.Select(y => y switch
        {
            IAsyncOperation => "request",
            WaitSeconds w => $"wait{w.Seconds:0.0}",
            _ => y?.ToString() ?? "null",
        }));

    /// <summary>
    /// The document is deliberately left undisposed, because the returned element reads from it.
    /// </summary>
    private static JsonElement Echo(string answer) => JsonDocument.Parse(answer).RootElement.GetProperty("result");

    [Fact]
    public void PostCarriesTheFactsAsHeadersAndTheFieldsInOrder()
    {
        // "b" stands before "a" to show that the fields keep their order and are not sorted. The
        // value needs form encoding: the space becomes +, & becomes %26, = becomes %3D and é
        // becomes its two UTF-8 bytes, %C3%A9.
        var data = new Dictionary<string, string> { ["b"] = "2", ["a"] = "x y&z=é" };
        // "channel" is also among the device facts, as "gp"; the header given with the call has to
        // win.
        var head = new Dictionary<string, string> { ["channel"] = "override", ["X-Call"] = "1" };
        var yields = Drive(Client().SendWebRequest("/dev/echo", data, Success(), Fail(), head));

        Assert.Equal("request", Shape(yields));
        var answer = Assert.Single(outcomes);
        Assert.StartsWith("success:", answer);
        var echo = Echo(answer["success:".Length..]);
        Assert.Equal("POST", echo.GetProperty("method").GetString());
        Assert.Equal("application/x-www-form-urlencoded", echo.GetProperty("contentType").GetString());
        Assert.Equal("b=2&a=x+y%26z%3D%C3%A9", echo.GetProperty("body").GetString());
        var headers = echo.GetProperty("headers");
        // The echo lists header names in lower case, so the lookups use that form.
        Assert.Equal(Key, headers.GetProperty("accesskey").GetString());
        Assert.Equal("debug", headers.GetProperty("env").GetString());
        Assert.Equal("override", headers.GetProperty("channel").GetString());
        Assert.Equal("1", headers.GetProperty("x-call").GetString());
        // The echo carries the access key back; its log line must not.
        Assert.Equal(["Net : receive success/dev/echo" + answer["success:".Length..].Replace(Key, "****")], NetLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AbsentOrEmptyFieldsGiveAPostWithoutBody(bool empty)
    {
        // An empty dictionary and null must act alike: still a POST, but with neither a body nor a
        // content type.
        Drive(Client().SendWebRequest("/dev/echo", empty ? [] : null, Success(), null, null));
        var echo = Echo(Assert.Single(outcomes)["success:".Length..]);
        Assert.Equal("POST", echo.GetProperty("method").GetString());
        Assert.Equal("", echo.GetProperty("body").GetString());
        Assert.Equal(JsonValueKind.Null, echo.GetProperty("contentType").ValueKind);
    }

    [Fact]
    public void NoFactsMeansTestBackendAndNoCommonHeaders()
    {
        var net = Client([]);
        // Without an "env" fact the client falls back to the test backend.
        Assert.Equal(settings.TestBackendAddress + "/brom-qetra", net.BaseAddress);
        Drive(net.SendWebRequest("/dev/echo", null, Success(), null, null));
        var headers = Echo(Assert.Single(outcomes)["success:".Length..]).GetProperty("headers");
        Assert.False(headers.TryGetProperty("accesskey", out _));
        Assert.False(headers.TryGetProperty("env", out _));
    }

    [Fact]
    public void HeadReplacesTheCommonHeadersForLaterCalls()
    {
        var net = Client();
        // Replaces the common headers as a whole instead of merging: the first echo has "only" but
        // no access key.
        net.Head = new Dictionary<string, string> { ["only"] = "this" };
        Drive(net.SendWebRequest("/dev/echo", null, Success(), null, null));
        // Setting null takes the replacement away again, so the second echo must not show it.
        net.Head = null;
        Drive(net.SendWebRequest("/dev/echo", null, Success(), null, null));

        var first = Echo(outcomes[0]["success:".Length..]).GetProperty("headers");
        var second = Echo(outcomes[1]["success:".Length..]).GetProperty("headers");
        Assert.Equal("this", first.GetProperty("only").GetString());
        Assert.False(first.TryGetProperty("accesskey", out _));
        Assert.False(second.TryGetProperty("only", out _));
    }

    [Fact]
    public void NotFoundFailsAtOnceWithTheErrorPage()
    {
        // A routine nobody advances sends nothing.
        _ = Client().SendWebRequest("/no/such/path", null, Success(), Fail(), null);
        // Gives a request sent by mistake time to arrive before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, server.Host.RequestCount("/brom-qetra/no/such/path"));

        var yields = Drive(Client().SendWebRequest("/no/such/path", null, Success(), Fail(), null));
        // A 404 is final: one request, with no pause and no second attempt.
        Assert.Equal("request", Shape(yields));
        Assert.Equal(["fail:"], outcomes);
        // The log line joins path, answer text and kind of error without separators; the answer is
        // empty here, so the kind follows the path directly.
        Assert.Equal(["Net : receive fail/no/such/pathProtocolError"], NetLines);
        Assert.Equal(1, server.Host.RequestCount("/brom-qetra/no/such/path"));
    }

    [Fact]
    public void ThreeServerErrorsGiveThreeAttemptsAndOneFailure()
    {
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Status = 503 };
        var yields = Drive(Client().SendWebRequest("/game/config", null, Success(), Fail(), null));

        // Three attempts have two pauses between them and none after the last.
        Assert.Equal("request wait0.1 request wait0.1 request", Shape(yields));
        Assert.Equal(3, server.Host.RequestCount("/brom-qetra/game/config"));
        string page = """{"error":"injected fault"}""";
        // Only the final outcome is reported: one callback with the text of the answer, and one
        // log line, although three requests failed.
        Assert.Equal(["fail:" + page], outcomes);
        Assert.Equal(["Net : receive fail/game/config" + page + "ProtocolError"], NetLines);
    }

    [Fact]
    public void ALongAnswerIsLoggedClippedWithItsLengthAndHandedOverWhole()
    {
        string answer = new('x', 312_000);
        // The text is 9 characters, counting the line break, plus 312,000, which gives the 312,009
        // in the log line.
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Body = "line one\n" + answer };
        Drive(Client().SendWebRequest("/game/config", null, Success(), Fail(), null));

        Assert.Equal(["success:line one\n" + answer], outcomes);
        var line = Assert.Single(NetLines);
        // The log keeps the first 300 characters, counted before the line break is escaped: 9 from
        // "line one" and its break, then 291 of the x's. The callback still gets the whole text.
        Assert.Equal("Net : receive success/game/configline one\\n" + answer[..291] + "… (312,009 characters)", line);
    }

    [Fact]
    public void ServerErrorThenAnswerGivesSuccessOnly()
    {
        // Limit = 1 spends the fault on the first request, so the second attempt gets the real
        // answer.
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Status = 503, Limit = 1 };
        var yields = Drive(Client().SendWebRequest("/game/config", null, Success(), Fail(), null));

        Assert.Equal("request wait0.1 request", Shape(yields));
        Assert.Equal(["success:" + """{"result":"{\u0022mode\u0022:\u0022easy\u0022}"}"""], outcomes);
        Assert.Equal(["Net : receive success/game/config" + outcomes[0]["success:".Length..]], NetLines);
    }

    [Fact]
    public void ServerThatNeverAnswersEndsAsConnectionErrorAfterThreeAttempts()
    {
        // The per-attempt bound is 5 s in the product; a shorter one shows the same path in a fraction of the time.
        server.Host.Faults["/brom-qetra/game/message"] = new FaultRule { Hang = true };
        var yields = Drive(Client(attemptTimeout: TimeSpan.FromMilliseconds(300)).SendWebRequest("/game/message", null, Success(), Fail(), null));

        Assert.Equal("request wait0.1 request wait0.1 request", Shape(yields));
        // No answer ever arrived, so the text is empty. The log line names a connection error,
        // where an answer with an error status gives a protocol error.
        Assert.Equal(["fail:"], outcomes);
        Assert.Equal(["Net : receive fail/game/messageConnectionError"], NetLines);
        // The client can give up on its last attempt before the server has counted it, so the
        // count is waited for.
        Until(() => server.Host.RequestCount("/brom-qetra/game/message") == 3, drainOnly: true, seconds: 10);
    }

    [Fact]
    public void RetryPausesAreGameTimeBetweenAttempts()
    {
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Status = 500 };
        // Run by the manager and not by Drive, so that the yielded pauses really take game time.
        var handle = CoroutineManager.Instance.StartCoroutine(Client().SendWebRequest("/game/config", null, Success(), Fail(), null));
        var arrivals = new List<double>();
        Until(() =>
        {
            // Runs once per frame and notes the game time at which the server's count was seen to
            // grow; the loop covers several arrivals within one frame.
            while (arrivals.Count < server.Host.RequestCount("/brom-qetra/game/config"))
                arrivals.Add(runtime.Time.Time);
            return handle.IsDone;
        });
        Assert.Equal(["fail:" + """{"error":"injected fault"}"""], outcomes);
        Assert.Equal(3, arrivals.Count);
        // Three arrivals give two gaps. The bound is 0.099 and not 0.1 because six steps of 1/60 s
        // add up to 0.1 only within rounding.
        Assert.All(arrivals.Zip(arrivals.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 0.099, $"gap {gap}"));
    }

    [Fact]
    public void StoppedRoutineEndsWithoutCallbackAndAbortsItsRequest()
    {
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Hang = true };
        var manager = CoroutineManager.Instance;
        var routine = Client().SendWebRequest("/game/config", null, Success(), Fail(), null);
        var handle = manager.StartCoroutine(routine);
        // Waits until the server holds the request, so that the stop hits one in flight and not a
        // routine that has sent nothing.
        Until(() => server.Host.RequestCount("/brom-qetra/game/config") == 1);

        manager.StopCoroutine(routine);
        // Thirty more frames give a late completion the chance to call back or log before the test
        // asserts that nothing did.
        for (int i = 0; i < 30; i++)
        {
            runtime.Step();
            Thread.Sleep(1);
        }
        Assert.True(handle.IsDone);
        Assert.Empty(outcomes);
        Assert.Empty(NetLines);
    }

    [Fact]
    public void CallbackExceptionEndsTheRoutineWithoutTheOtherCallback()
    {
        // The exception comes from the success callback. It must not pass for a failed request,
        // which would run the other callback or send a retry; the single request and the empty
        // list rule out both.
        var handle = CoroutineManager.Instance.StartCoroutine(Client().SendWebRequest(
            "/game/config", null, _ => throw new InvalidOperationException("script error"), Fail(), null));
        Until(() => handle.IsDone);
        Assert.Empty(outcomes);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("script error", StringComparison.Ordinal));
        Assert.Equal(1, server.Host.RequestCount("/brom-qetra/game/config"));
    }

    [Fact]
    public void BothCallbacksAbsentStillRunsAndLogs()
    {
        Drive(Client().SendWebRequest("/game/config", null, null, null, null));
        Drive(Client().SendWebRequest("/nope", null, null, null, null));
        // One line for the success and one for the 404: logging does not depend on a callback
        // being present.
        Assert.Equal(2, NetLines.Count);
    }

    [Fact]
    public void ThousandConcurrentCallsEachEndInExactlyOneCallback()
    {
        var net = Client();
        var counts = new int[1000];
        for (int i = 0; i < counts.Length; i++)
        {
            // A copy for each pass, because both lambdas would otherwise share the loop variable
            // and count in the wrong slot.
            int n = i;
            // A success adds 1 and a failure 1000, so one number tells the whole story: 2 would be
            // two successes and 1001 one of each. Every tenth call goes to a missing path.
            net.CallCloudFunction(i % 10 == 0 ? "/missing" : "/game/config", null, _ => counts[n]++, _ => counts[n] += 1000, null);
        }
        Until(() => runtime.Scheduler.RunningCount == 0, seconds: 120);
        // Exactly one callback each; a 404 always fails, the rest succeed unless a loaded machine made one time out three times.
        for (int i = 0; i < counts.Length; i++)
            Assert.True(i % 10 == 0 ? counts[i] == 1000 : counts[i] is 1 or 1000, $"call {i}: {counts[i]}");
        // 100 of the 1000 calls are bound to fail, so at most 900 can succeed; the bound leaves
        // room for some timeouts but not for widespread failure.
        Assert.True(counts.Count(c => c == 1) > 800);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backend_that_drops_every_connection_gets_exactly_one_request_per_attempt(bool withFields)
    {
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Drop = true };
        var net = Client();
        // Connections left warm by earlier calls, as the three start-up requests leave them.
        for (int i = 0; i < 3; i++)
            Drive(net.SendWebRequest("/game/message", null, Success(), Fail(), null));
        // Drops the outcomes of the three warm-up calls, so that only the call under test is
        // compared.
        outcomes.Clear();

        Drive(net.SendWebRequest("/game/config", withFields ? new() { ["a"] = "1" } : null, Success(), Fail(), null));

        Assert.Equal(["fail:"], outcomes);
        // Exactly three, one for each attempt. An HTTP stack that quietly resent a request after a
        // reused connection broke would push the count higher.
        Assert.Equal(3, server.Host.RequestCount("/brom-qetra/game/config"));
    }

    [Fact]
    public void BackendDroppingEverySecondConnectionStillEndsEveryCallOnce()
    {
        server.Host.Faults["/brom-qetra/game/config"] = new FaultRule { Drop = true, Every = 2 };
        var net = Client();
        var counts = new int[200];
        for (int i = 0; i < counts.Length; i++)
        {
            int n = i;
            net.CallCloudFunction("/game/config", null, _ => counts[n]++, _ => counts[n] += 1000, null);
        }
        Until(() => runtime.Scheduler.RunningCount == 0, seconds: 120);
        // A call whose three attempts all met a dropped connection may end as a failure; what
        // counts is a single callback, not which one.
        Assert.All(counts, c => Assert.True(c is 1 or 1000, $"callbacks: {c}"));
        // Every second request is dropped, so about half the first attempts fail and are retried.
        Assert.True(server.Host.RequestCount("/brom-qetra/game/config") > counts.Length);
        Assert.Equal(0, runtime.Scheduler.RunningCount);
    }

    [Fact]
    public void StartUpPathsAnswerTheShapesTheHostReads()
    {
        var net = Client();
        // The path doubles as the tag, so an outcome reads "/game/configsuccess:" followed by the
        // answer.
        foreach (var path in new[] { "/source/aa/catalog", "/game/config", "/game/message" })
            Drive(net.SendWebRequest(path, null, Success(path), null, null));
        Assert.Equal(3, outcomes.Count);
        // Skips the tag and the eight characters of "success:" to reach the JSON.
        var results = outcomes.Select(o => JsonDocument.Parse(o[(o.IndexOf("success:", StringComparison.Ordinal) + 8)..]).RootElement.GetProperty("result")).ToArray();
        Assert.Equal(JsonValueKind.Object, results[0].ValueKind);
        // The list must be present as an array even though this server was given no hotfix
        // entries.
        Assert.Equal(JsonValueKind.Array, results[0].GetProperty("app_hotfix").ValueKind);
        Assert.Equal("""{"mode":"easy"}""", results[1].GetString());
        Assert.Equal("{}", results[2].GetString());
    }

    /// <summary>The shell's side of the device facts, for signing with the container's access key.</summary>
    public sealed class KeyedActivity
    {
        public static KeyedActivity? currentActivity = new();

        /// <summary>
        /// Answers only the query for device facts; any other function gets an empty string.
        /// </summary>
        public string callNative(string function, string @params) =>
            function == "listDeviceInfo" ? """{"env":"test","accessKey":"ab_PLAYER_cd"}""" : "";

        public void callNativeAsync(string function, string @params)
        {
        }
    }

    [Fact]
    public void GenSignedSaveIsAcceptedOnceAndReadBack()
    {
        // Registered before the device service is first used, so that its native calls end up in
        // KeyedActivity.
        JavaBridge.RegisterClass(AndroidDeviceService.PlayerClass, typeof(KeyedActivity));
        try
        {
            var device = DeviceContainer.Instance.DeviceService;
            device.Init();
            // Fetches the facts, including the access key that GenSign and the request headers
            // depend on, so it has to come before the signing.
            device.ListDeviceInfo();
            var net = NetLogic.Instance;

            string sign = net.GenSign("save", "1");
            var form = new Dictionary<string, string> { ["sign"] = sign, ["data"] = """{"coins":7}""" };
            Drive(net.SendWebRequest("/game/save", form, Success(), Fail(), null));
            // Sends the same form, and so the same sign, once more. The refusal shows up as one
            // failure, and the last call still reads the first save.
            Drive(net.SendWebRequest("/game/save", form, Success(), Fail(), null));
            Drive(net.SendWebRequest("/game/message", null, Success(), Fail(), null));

            Assert.Equal(
                ["success:{\"result\":\"ok\"}", "fail:{\"error\":\"sign already used\"}", "success:{\"result\":\"{\\u0022coins\\u0022:7}\"}"],
                outcomes);
            // Looks at all entries whatever their level: the user name, and with it the access
            // key, must not appear. The next line shows the name masked in the sign's own log
            // entry.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("PLAYER", StringComparison.Ordinal));
            Assert.Contains(log.Messages(LogLevel.Information), l => l.StartsWith("zmk GenSign sign: ****-", StringComparison.Ordinal));
        }
        finally
        {
            // DisposeAsync does not reset the bridge, so the test has to do so itself, even when
            // an assertion fails.
            JavaBridge.ResetForRun();
        }
    }

    [Fact]
    public void AScriptCallsACloudFunctionAndReadsTheEnvelope()
    {
        JavaBridge.RegisterClass(AndroidDeviceService.PlayerClass, typeof(KeyedActivity));
        try
        {
            var device = DeviceContainer.Instance.DeviceService;
            device.Init();
            device.ListDeviceInfo();
            using var env = new Kesta.Lua.LuaEnvironment(HostBindings.Create());
            // Lua tables arrive as the field and header dictionaries and Lua functions as the
            // callbacks, while nil stands for an absent argument: the second call has neither
            // fields nor a success callback.
            env.DoString("""
                got = {}
                local net = CS.NetLogic.Instance
                local fields = { sign = net:GenSign('save', '2'), data = '{"stars":3}' }
                net:CallCloudFunction('/game/save', fields, function(text) got[#got + 1] = 'saved ' .. text end,
                    function(text) got[#got + 1] = 'failed ' .. text end, { ['X-Trace'] = 'lua' })
                net:CallCloudFunction('/missing', nil, nil, function(text) got[#got + 1] = 'missing' end)
                """, "script");
            // The callbacks run Lua code during these frames, so the environment has to stay open
            // until no routine is left.
            Until(() => runtime.Scheduler.RunningCount == 0);
            // The two calls run side by side: no order between them.
            var got = ((string)env.DoString("return table.concat(got, '|')")[0]!).Split('|').Order(StringComparer.Ordinal);
            // Sorted by ordinal value, so "missing" comes first whichever call finished first.
            Assert.Equal(["missing", "saved {\"result\":\"ok\"}"], got);
        }
        finally
        {
            JavaBridge.ResetForRun();
        }
    }

    [Fact]
    public void AScriptErrorInASuccessCallbackIsLoggedAsItsLuaMessageAndTraceback()
    {
        // Installed for the whole process, so the reporter is cleared again in the finally block.
        ScriptCallbackErrors.Install();
        try
        {
            using var env = new Kesta.Lua.LuaEnvironment(HostBindings.Create());
            env.DoString("function OnAnswer(text) error('boom in the success callback') end", "script");
            // The global Lua function is fetched as a delegate and passed as the success callback.
            Client().CallCloudFunction("/game/config", null, env.GetGlobal<ACTION_STRING>("OnAnswer"), Fail(), null);
            Until(() => runtime.Scheduler.RunningCount == 0);
            // The request itself succeeded, so the error in the script must not set off the
            // failure callback.
            Assert.Empty(outcomes);
            var error = ScriptErrorLines.Single(log, "boom in the success callback");
            // The prefix shows that the error was reported as that of a routine.
            Assert.StartsWith("routine: ", error, StringComparison.Ordinal);
        }
        finally
        {
            Log.CallbackErrorReporter = null;
        }
    }
}
