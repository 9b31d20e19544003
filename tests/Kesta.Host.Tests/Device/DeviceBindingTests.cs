/*
 * Runs Lua snippets against the host's real bindings and compares what comes back with the state
 * set up in C#. The constructor resets the shared container and network client, creates the Lua
 * environment, installs a test key and loads device facts from a fake activity. Eval is the path
 * into the scripts; a few tests call NetLogicBinding.Map directly to check how tables convert.
 * Since the container, client, settings, bridge and key are shared statics, the setup order and
 * the resets in Dispose matter.
 */
using Kesta.Testing;
using Kesta.Host.Bindings;
using Kesta.Host.Device;
using Kesta.Host.Net;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Lua;
using Xunit;

namespace Kesta.Host.Tests.Device;

/// <summary>The device container and the backend client as the scripts see them.</summary>
public sealed class DeviceBindingTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly FakeActivity shell = FakeActivity.Install();
    /// <summary>
    /// The private half stays with the test, which lets it decrypt signatures that the client makes
    /// with the public half.
    /// </summary>
    private readonly System.Security.Cryptography.RSA keyPair = System.Security.Cryptography.RSA.Create(1024);
    private readonly LuaEnvironment env;
    private readonly MemoryLogSink log = new();

    public DeviceBindingTests()
    {
        Log.SetSinks(log);
        // Clears the shared instances first, so the Init and refresh below act on the container
        // that scripts will reach.
        DeviceContainer.ResetForRun();
        NetLogic.ResetForRun();
        // The host's full registry, as the scripts get it.
        env = new LuaEnvironment(HostBindings.Create());
        // Written out in full because the host's RSA class and the framework's share a name.
        Kesta.Host.Net.RSA.PublicKey = Convert.ToBase64String(keyPair.ExportSubjectPublicKeyInfo());
        shell.Facts = """{"appVersion":"3.1.0","accessKey":"x_KEY_y","env":"debug"}""";
        // Init has to precede the refresh, which calls into the shell.
        DeviceContainer.Instance.DeviceService.Init();
        DeviceContainer.Instance.DeviceService.ListDeviceInfo();
    }

    public void Dispose()
    {
        env.Dispose();
        runtime.Dispose();
        keyPair.Dispose();
        DeviceContainer.ResetForRun();
        NetLogic.ResetForRun();
        BackendSettings.ResetForRun();
        JavaBridge.ResetForRun();
        Log.SetSinks(ConsoleLogSink.Instance);
    }

    /// <summary>
    /// Returns the chunk's first result, or null when it returns nothing; further results are
    /// dropped.
    /// </summary>
    private object? Eval(string code) => env.DoString(code, "test") is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Booleans go through tostring so that every row can compare texts. The IsIOS row writes
    /// through a local and reads through Instance again, which shows that both reach the same
    /// object.
    /// </summary>
    [Theory]
    [InlineData("return CS.DeviceContainer.Instance:GetAppVersion()", "3.1.0")]
    [InlineData("return CS.DeviceContainer.Instance:GetDeviceInfo('missing', 'd')", "d")]
    [InlineData("return CS.DeviceContainer.Instance:CallNative('fn', 'p')", "answer:p")]
    [InlineData("return CS.DeviceContainer.Instance.DeviceService:GetENV()", "debug")]
    [InlineData("return tostring(CS.DeviceContainer.Instance.IsAndroid)", "true")]
    [InlineData("local d = CS.DeviceContainer.Instance; d.IsIOS = true; return tostring(CS.DeviceContainer.Instance.IsIOS)", "true")]
    [InlineData("return tostring(CS.DeviceContainer.Instance:IsShenHe())", "false")]
    public void ContainerMembersReachTheService(string code, string expected) => Assert.Equal(expected, Eval(code));

    [Fact]
    public void ScriptsSignAndBuildRequestRoutines()
    {
        string sign = (string)Eval("return CS.NetLogic.Instance:GenSign('lvl', '7')")!;
        // Encryption with PKCS#1 padding is randomised, so the signature differs on each call and
        // has to be decrypted to be checked.
        string text = System.Text.Encoding.UTF8.GetString(keyPair.Decrypt(Convert.FromBase64String(sign), System.Security.Cryptography.RSAEncryptionPadding.Pkcs1));
        // KEY is the part between the underscores of the access key "x_KEY_y"; a number and the
        // two arguments follow, joined by hyphens.
        Assert.Matches("^KEY-[0-9]+-lvl-7$", text);

        // Checks that the call hands back a routine and that the table, callback and nil arguments
        // are accepted; the test does not start it.
        Assert.IsAssignableFrom<System.Collections.IEnumerator>(
            Eval("return CS.NetLogic.Instance:SendWebRequest('/game/config', { a = '1', n = 2, b = true }, function(t) end, nil, nil)"));
        Assert.IsAssignableFrom<System.Collections.IEnumerator>(Eval("return CS.NetLogic.Instance:SendWebRequest('/game/config')"));
    }

    [Fact]
    public void SendWebRequestWithoutArgumentsAndRetryDoNothing()
    {
        int before = log.Entries.Count;
        // select('#', ...) counts returned values, nils included, so a sum of 0 means that neither
        // call returned anything at all.
        Assert.Equal(0L, Eval("return select('#', CS.NetLogic.Instance:SendWebRequest()) + select('#', CS.NetLogic.Instance:Retry())"));
        // One step would start or log whatever the calls had queued, so the two checks below come
        // after it.
        runtime.Step();
        Assert.Equal(0, runtime.Scheduler.RunningCount);
        Assert.Equal(before, log.Entries.Count);
    }

    [Fact]
    public void ScriptsPassTheLocalTimeToGetUnixTimeStamp()
    {
        // Milliseconds since the epoch as the local clock reads both: the plain difference of the two clock readings.
        long offsetAtEpoch = (long)TimeZoneInfo.Local.GetUtcOffset(DateTime.UnixEpoch).TotalMilliseconds;
        // Takes the clock reading as plain milliseconds and subtracts the local offset in force at
        // the epoch, not the date's own. With an offset of one hour, 1970-01-01 00:00 gives 0 -
        // 3,600,000 = -3,600,000.
        long Expected(DateTime local) => (long)(DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - new DateTime(1970, 1, 1)).TotalMilliseconds - offsetAtEpoch;

        Assert.Equal(Expected(new DateTime(2024, 3, 1, 12, 30, 15)), Eval("return CS.NetLogic.Instance:GetUnixTimeStamp(CS.System.DateTime(2024, 3, 1, 12, 30, 15))"));
        Assert.Equal(-offsetAtEpoch, Eval("return CS.NetLogic.Instance:GetUnixTimeStamp(CS.System.DateTime(1970, 1, 1))"));
        long now = (long)Eval("return CS.NetLogic.Instance:GetUnixTimeStamp(CS.System.DateTime.Now)")!;
        // The clock moves on between the calls, hence five seconds of slack on either side.
        Assert.InRange(now, Expected(DateTime.Now) - 5000, Expected(DateTime.Now) + 5000);
        // The offset cancels out in a difference, so one added second is 1000 ms in any time zone.
        Assert.Equal(1000L, Eval("local d = CS.System.DateTime(2024, 1, 1); local n = CS.NetLogic.Instance; return n:GetUnixTimeStamp(d:AddSeconds(1)) - n:GetUnixTimeStamp(d)"));
        // A number is not accepted in place of a DateTime; the script gets an error naming the
        // method.
        Assert.EndsWith("invalid arguments to NetLogic.GetUnixTimeStamp!",
            Assert.Throws<LuaException>(() => Eval("return CS.NetLogic.Instance:GetUnixTimeStamp(0)")).LuaMessage);
    }

    [Fact]
    public void SigningErrorsBecomeScriptErrors()
    {
        shell.Facts = """{"accessKey":"nounderscore"}""";
        // New facts take effect through a refresh; without it the signer would still see the valid
        // key from the constructor.
        DeviceContainer.Instance.DeviceService.ListDeviceInfo();
        var e = Assert.Throws<LuaException>(() => Eval("return CS.NetLogic.Instance:GenSign('a', 'b')"));
        // The script error must not reveal the key that could not be split.
        Assert.DoesNotContain("nounderscore", e.LuaMessage);
    }

    [Fact]
    public void TableFieldsBecomeTextsAndOtherShapesAreRefused()
    {
        var table = (LuaTable)Eval("return { a = 'x', n = 2.5, t = true }")!;
        var map = NetLogicBinding.Map(table, "data")!;
        // Values take their .NET text, so Lua's true arrives as "True" and 2.5 as "2.5".
        Assert.Equal(new Dictionary<string, string> { ["a"] = "x", ["n"] = "2.5", ["t"] = "True" }, map);
        // A positional entry has the number 1 as its key, and the map needs text keys.
        Assert.Throws<ArgumentException>(() => NetLogicBinding.Map(Eval("return { 'positional' }"), "data"));
        Assert.Throws<ArgumentException>(() => NetLogicBinding.Map("text", "data"));
        Assert.EndsWith("invalid arguments to NetLogic.GenSign!",
            Assert.Throws<LuaException>(() => Eval("return CS.NetLogic.Instance:GenSign({}, 1)")).LuaMessage);
    }
}
