/*
 * Follows a shell event from SendMessage, which finds the DeviceContainer object by name, through
 * DuveCall to the log and on to the global Lua function DevicesEvent. Each test reads
 * DeviceContainer.Instance first, because that access creates the object the message is sent to.
 * Dispose clears the container, the bridge and the current activity before the base class shuts
 * the script host down.
 */
using Kesta.Host.Device;
using Kesta.Engine.Logging;
using Kesta.Host.Tests.Scripting;
using Xunit;

namespace Kesta.Host.Tests.Device;

public sealed class DuveCallTests : ScriptedHost
{
    public DuveCallTests() => DeviceContainer.ResetForRun();

    public override void Dispose()
    {
        DeviceContainer.ResetForRun();
        JavaBridge.ResetForRun();
        FakeActivity.currentActivity = null;
        base.Dispose();
    }

    private IReadOnlyList<string> Info => LogSink.Messages(LogLevel.Information);

    [Fact]
    public void EventBeforeTheScriptsBoundTheirHookIsLoggedAndDropped()
    {
        _ = DeviceContainer.Instance;
        Assert.True(Runtime.SendMessage("DeviceContainer", "DuveCall", "{\"ad\":1}"));
        // The second line appears when no script function took the event; a delivered event logs
        // the first line alone.
        Assert.Equal(["DuveCall{\"ad\":1}", "DuveCallTrueFalse"], Info);
    }

    [Fact]
    public void EventReachesDevicesEventUnchangedOnceBound()
    {
        Script("Main", """
            events = {}
            function Main() end
            function DevicesEvent(text) events[#events + 1] = text end
            """);
        Boot();
        _ = DeviceContainer.Instance;
        LogSink.Clear();

        Runtime.SendMessage("DeviceContainer", "DuveCall", "  héllo, shell ");
        Runtime.SendMessage("DeviceContainer", "DuveCall", "");

        // Joining two events with a bar leaves a trailing bar, which shows that the empty second
        // event was delivered too.
        Assert.Equal("  héllo, shell |", Looper.LuaEnvironment!.DoString("return table.concat(events, '|')")[0]);
        Assert.Equal(["DuveCall  héllo, shell ", "DuveCall"], Info);
    }

    [Fact]
    public void ScriptsWithoutDevicesEventDropEvents()
    {
        Script("Main", "function Main() end");
        Boot();
        _ = DeviceContainer.Instance;
        LogSink.Clear();
        Runtime.SendMessage("DeviceContainer", "DuveCall", "x");
        Assert.Equal(["DuveCallx", "DuveCallTrueFalse"], Info);
    }

    [Fact]
    public void TheEventLineMasksTheAccessKey()
    {
        var shell = FakeActivity.Install();
        shell.Facts = """{"accessKey":"ab_SECRET_cd"}""";
        DeviceContainer.Instance.DeviceService.Init();
        DeviceContainer.Instance.DeviceService.ListDeviceInfo();
        LogSink.Clear();

        Runtime.SendMessage("DeviceContainer", "DuveCall", """{"event":"login","key":"ab_SECRET_cd","accessKey":"ab_SECRET_cd"}""");

        // The value under "key" is masked because it equals the key learnt from the facts, not
        // because of its field name.
        Assert.Equal("""DuveCall{"event":"login","key":"****","accessKey":"****"}""", Info[0]);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("SECRET"));
    }
}
