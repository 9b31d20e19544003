/*
 * Drives AndroidDeviceService against a fake Android activity whose answers the tests set as JSON
 * text. A refresh asks the shell for its facts and replaces the service's table, from which the
 * getters and the review check answer. Log output goes to a memory sink, so tests can compare
 * exact lines and see that the access key is masked there. The activity must be installed before
 * Init, and Init must come before any native call.
 */
using Kesta.Testing;
using Kesta.Host.Device;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Device;

public sealed class AndroidDeviceServiceTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Installed by a field initializer, so it is in place when the constructor body calls Init.
    /// </summary>
    private readonly FakeActivity shell = FakeActivity.Install();
    private readonly AndroidDeviceService service = new();

    public AndroidDeviceServiceTests()
    {
        Log.SetSinks(log);
        service.Init();
    }

    public void Dispose()
    {
        // The sink, the bridge and the current activity are static, so they would carry over into
        // later tests if left set.
        Log.SetSinks(ConsoleLogSink.Instance);
        JavaBridge.ResetForRun();
        FakeActivity.currentActivity = null;
    }

    /// <summary>
    /// Sets the shell's next answer and refreshes from it. The same service comes back each time,
    /// so values read through an earlier result change with a later refresh.
    /// </summary>
    private AndroidDeviceService Refreshed(string facts)
    {
        shell.Facts = facts;
        service.ListDeviceInfo();
        return service;
    }

    private IReadOnlyList<string> Lines => log.Messages(LogLevel.Information);

    [Fact]
    public void EmptyFactObjectGivesEveryDefault()
    {
        var s = Refreshed("{}");
        Assert.Equal("test", s.GetENV());
        Assert.Equal("", s.GetAccessKey());
        Assert.Equal("", s.GetDeviceInfo("channel", ""));
        Assert.False(s.IsShenHe());
        Assert.Empty(s.GetDeviceInfos());
    }

    /// <summary>
    /// Review mode needs isPass to read as the integer 0 and isGameProxy as the boolean false, with
    /// blanks and letter case ignored. Hence "0.0" does not count as 0, the number 0 does not count
    /// as false, and a missing isGameProxy leaves the mode off.
    /// </summary>
    [Theory]
    [InlineData("""{"isPass":"0","isGameProxy":"false"}""", true)]
    [InlineData("""{"isPass":0,"isGameProxy":false}""", true)]
    [InlineData("""{"isGameProxy":" FALSE ","isPass":" 0"}""", true)]
    [InlineData("""{"isPass":"0"}""", false)]
    [InlineData("""{"isPass":"0","isGameProxy":"no"}""", false)]
    [InlineData("""{"isPass":"0","isGameProxy":0}""", false)]
    [InlineData("""{"isPass":"1","isGameProxy":"false"}""", false)]
    [InlineData("""{"isPass":"zero","isGameProxy":"false"}""", false)]
    [InlineData("""{"isPass":"0.0","isGameProxy":"false"}""", false)]
    public void ReviewModeNeedsPassZeroAndProxyFalse(string facts, bool review) =>
        Assert.Equal(review, Refreshed(facts).IsShenHe());

    [Fact]
    public void UnparsableFactKeepsTheReviewFieldFromAnEarlierRefresh()
    {
        // Turns the mode on first. Neither "x" nor "maybe" can be parsed, so the second refresh
        // leaves the fields at 0 and false.
        Refreshed("""{"isPass":0,"isGameProxy":false}""");
        Assert.True(Refreshed("""{"isPass":"x","isGameProxy":"maybe"}""").IsShenHe());
    }

    [Fact]
    public void FactsAreStoredAsTextsInTheAnswersOrder()
    {
        var s = Refreshed("""{"zeta":"z","isPass":0,"isGameProxy":false,"big":12345678901,"frac":1.50,"nil":null,"obj":{"a":[1]},"channel":"","alpha":"a"}""");
        var table = s.GetDeviceInfos();
        // Keys keep the order of the answer. Values become .NET texts: false turns into "False",
        // 1.50 keeps its written digits, null becomes empty and a nested object stays as JSON.
        Assert.Equal(["zeta", "isPass", "isGameProxy", "big", "frac", "nil", "obj", "channel", "alpha"], table.Keys);
        Assert.Equal("0", table["isPass"]);
        Assert.Equal("False", table["isGameProxy"]);
        Assert.Equal("12345678901", table["big"]);
        Assert.Equal("1.50", table["frac"]);
        Assert.Equal("", table["nil"]);
        Assert.Equal("""{"a":[1]}""", table["obj"]);
        // Present but empty: the empty text, not the default.
        Assert.Equal("", s.GetDeviceInfo("channel", "fallback"));
        // Keys are case-sensitive: "Channel" is absent although "channel" exists, so the default
        // is returned.
        Assert.Equal("fallback", s.GetDeviceInfo("Channel", "fallback"));
    }

    [Fact]
    public void RefreshReplacesTheTableAndEarlierHoldersKeepTheirs()
    {
        var first = Refreshed("""{"env":"production"}""").GetDeviceInfos();
        var second = Refreshed("""{"env":"debug"}""").GetDeviceInfos();
        Assert.NotSame(first, second);
        Assert.Equal("production", first["env"]);
        Assert.Equal("debug", service.GetENV());
    }

    /// <summary>
    /// An array, a bare string, an object cut off in the middle and an empty answer; the cut-off
    /// one contains the key, so the error must not quote the input.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"accessKey\":\"ab_SECRET_cd\",")]
    [InlineData("")]
    public void AnswerThatIsNoObjectFailsAndKeepsThePreviousTable(string answer)
    {
        Refreshed("""{"env":"debug","accessKey":"ab_SECRET_cd"}""");
        shell.Facts = answer;
        var e = Assert.Throws<InvalidDataException>(service.ListDeviceInfo);
        Assert.DoesNotContain("SECRET", e.Message);
        // The old table is still in force, which means the answer is parsed in full before it
        // replaces anything.
        Assert.Equal("debug", service.GetENV());
        Assert.DoesNotContain(Lines, l => l.Contains("SECRET"));
    }

    [Fact]
    public void RefreshLineMasksTheAccessKeyAndNothingElse()
    {
        Refreshed("""{"env":"test","accessKey":"ab_SECRET_cd","channel":"gp"}""");
        Assert.Equal("""ListDeviceInfo:{"env":"test","accessKey":"****","channel":"gp"}""", Assert.Single(Lines));
    }

    [Fact]
    public void NativeCallsLogTheirTextsAndMaskTheAccessKey()
    {
        Refreshed("""{"accessKey":"ab_SECRET_cd"}""");
        // Drops the line written by the refresh, leaving the three native calls to compare.
        log.Clear();
        Assert.Equal("answer:p", service.CallNative("fn", "p"));
        service.CallNativeAsync("go", "ab_SECRET_cd");
        // The caller still gets the facts in full; only the log line is masked.
        Assert.Contains("ab_SECRET_cd", service.CallNative("listDeviceInfo", ""));
        // Name, parameters and answer are joined without separators: "fn", "p" and "answer:p" give
        // "fnpanswer:p". The key is masked both as a parameter and inside an answer.
        Assert.Equal(["CallNativefnpanswer:p", "CallNativeAsyncgo****", """CallNativelistDeviceInfo{"accessKey":"****"}"""], Lines);
        // Masking stops at the log: the shell receives the parameter unchanged.
        Assert.Contains("callNativeAsync go ab_SECRET_cd", shell.Calls);
    }

    [Fact]
    public void ShellExceptionReachesTheCallerAndNothingIsLogged()
    {
        shell.Throw = new InvalidOperationException("java.lang.IllegalStateException");
        Assert.Equal("java.lang.IllegalStateException", Assert.Throws<InvalidOperationException>(() => service.CallNative("fn", "")).Message);
        Assert.Throws<InvalidOperationException>(() => service.CallNativeAsync("fn", ""));
        // No refresh has run in this test, so an empty list means the failed calls wrote no
        // information line.
        Assert.Empty(Lines);
    }

    [Fact]
    public void NativeCallBeforeInitFails()
    {
        // The activity is installed, yet an instance that skipped Init still refuses its calls.
        var fresh = new AndroidDeviceService();
        Assert.Throws<InvalidOperationException>(() => fresh.CallNative("fn", ""));
        Assert.Throws<InvalidOperationException>(fresh.ListDeviceInfo);
        // With the bridge reset, Init itself fails, and with a JavaException, not the
        // InvalidOperationException of the calls above.
        JavaBridge.ResetForRun();
        Assert.Throws<JavaException>(fresh.Init);
    }
}
