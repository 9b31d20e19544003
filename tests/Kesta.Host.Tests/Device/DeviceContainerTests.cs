/*
 * Exercises the device container over the Android bridge, with FakeActivity answering as the shell
 * and a memory sink catching the log. The container, the bridge and the log sinks are static
 * state, so the constructor sets them up for each test and Dispose puts them back. Tests that need
 * device facts call Init, set shell.Facts and then call ListDeviceInfo, which fetches those facts
 * through the fake.
 */
using Kesta.Testing;
using Kesta.Host.Device;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.Device;

public sealed class DeviceContainerTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the fake is registered with the
    /// bridge before the container is reset.
    /// </summary>
    private readonly FakeActivity shell = FakeActivity.Install();

    public DeviceContainerTests()
    {
        Log.SetSinks(log);
        DeviceContainer.ResetForRun();
    }

    public void Dispose()
    {
        runtime.Dispose();
        DeviceContainer.ResetForRun();
        JavaBridge.ResetForRun();
        Log.SetSinks(ConsoleLogSink.Instance);
    }

    [Fact]
    public void InstanceIsOneKeptObjectAndIsMadeAgainOnceDestroyed()
    {
        var first = DeviceContainer.Instance;
        Assert.Same(first, DeviceContainer.Instance);
        Assert.Equal("DeviceContainer", first.SceneObject.Name);
        Assert.True(first.SceneObject.IsKept);
        Assert.Same(first.SceneObject, SceneObject.Find("DeviceContainer"));
        Assert.Equal((false, true, false, false), (first.IsEditor, first.IsAndroid, first.IsIOS, first.IsLocalDataMode));
        Assert.IsType<AndroidDeviceService>(first.DeviceService);
        Assert.Same(first.DeviceService, first.DeviceService);

        // Destroying the scene object ends the kept instance, so the next read of Instance must
        // build a new one on a live object.
        EngineObject.DestroyNow(first.SceneObject);
        var second = DeviceContainer.Instance;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.IsAlive(second.SceneObject));
    }

    [Fact]
    public void A_script_line_holding_the_access_key_is_masked_as_the_host_masks_its_own()
    {
        var bindings = new Kesta.Lua.Binding.LuaBindings();
        Kesta.Host.Bindings.Diagnostics.XDebugBinding.Register(bindings);
        using var env = new Kesta.Lua.LuaEnvironment(bindings);
        var container = DeviceContainer.Instance;
        container.DeviceService.Init();
        // The mask learns the key from these facts, so ListDeviceInfo has to run before the script
        // logs.
        shell.Facts = """{"accessKey":"k-7f3a9","isPass":0}""";
        container.DeviceService.ListDeviceInfo();
        log.Clear();

        // Three cases: the known key in plain text, a different value masked because it stands
        // under accessKey, and the known key arriving as a format argument.
        env.DoString("""
            CS.XDebug.Log('login with k-7f3a9 done')
            CS.XDebug.LogError('{"accessKey":"other-key","n":1}')
            CS.XDebug.LogInfoFormat('key {0}', 'k-7f3a9')
            """);

        Assert.Equal(["login with **** done", "{\"accessKey\":\"****\",\"n\":1}", "key ****"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ForwardsToTheService()
    {
        var container = DeviceContainer.Instance;
        container.DeviceService.Init();
        shell.Facts = """{"appVersion":"2.3.4","isPass":0,"isGameProxy":false}""";
        container.DeviceService.ListDeviceInfo();

        Assert.Equal("2.3.4", container.GetAppVersion());
        Assert.True(container.IsShenHe());
        Assert.Equal("d", container.GetDeviceInfo("missing", "d"));
        // The fake echoes the argument for functions other than listDeviceInfo, so "x" comes back
        // as "answer:x".
        Assert.Equal("answer:x", container.CallNative("fn", "x"));
        container.CallNativeAsync("later", "y");
        Assert.Equal("callNativeAsync later y", shell.Calls[^1]);
    }

    [Fact]
    public void AppVersionDefaultsBeforeAnyRefresh() =>
        Assert.Equal("1.0.0", DeviceContainer.Instance.GetAppVersion());
}
