/*
 * Checks the path of a device event: SendMessage calls DuveCall on the DeviceContainer object,
 * which logs the text and passes it to the Lua function DevicesEvent. Without that function the
 * event is dropped and DuveCallTrueFalse is logged as well. The container is shared static state,
 * so it is reset before and after each test.
 */
using Kesta.Engine.Logging;
using Kesta.Host.Tests.host;
using Xunit;

namespace Kesta.Host.Tests.Device;

public sealed class DuveCallTests : ScriptedHost
{
    public DuveCallTests() => DeviceContainer.ResetForTests();

    public override void Dispose()
    {
        DeviceContainer.ResetForTests();
        base.Dispose();
    }

    private IReadOnlyList<string> Info => LogSink.Messages(LogLevel.Information);

    [Fact]
    public void EventBeforeTheScriptsBoundTheirHookIsLoggedAndDropped()
    {
        // Reading Instance makes sure the object the message is addressed to exists.
        _ = DeviceContainer.Instance;
        Assert.True(Runtime.SendMessage("DeviceContainer", "DuveCall", "{\"ad\":1}"));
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
        // Drops what booting logged, because the log is compared as an exact list.
        LogSink.Clear();

        Runtime.SendMessage("DeviceContainer", "DuveCall", "  héllo, shell ");
        // An empty event is delivered too: the trailing separator in the joined text below is its
        // trace.
        Runtime.SendMessage("DeviceContainer", "DuveCall", "");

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
}
