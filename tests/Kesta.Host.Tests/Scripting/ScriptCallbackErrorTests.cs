/*
 * Provokes errors inside callbacks that the engine invokes and checks the text that reaches the
 * log. The first class boots the script host and raises errors from a slider listener, a backend
 * call and an audio clip, with a plain .NET exception as the contrast. The second opens a content
 * runtime with its own Lua environment and does the same for asset callbacks. In both, a
 * distinctive marker in the error text finds the entry, and callbacks that come later need frames
 * to be stepped first.
 */
using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Kesta.Host.Bindings;
using Kesta.Host.Tests.Audio;
using Kesta.Lua;
using Kesta.Testing;
using Xunit;

namespace Kesta.Host.Tests.Scripting;

/// <summary>
/// A script error raised in a callback that the engine calls (an event listener, a routine's callback, an audio clip's
/// completion) is logged as the script's message and traceback, once, with no .NET frame.
/// </summary>
public sealed class ScriptCallbackErrorTests : ScriptedHost
{
    /// <summary>
    /// Main is empty because the tests only need a started environment, into which they then feed
    /// their own Lua with DoString.
    /// </summary>
    public ScriptCallbackErrorTests()
    {
        Script("Main", "function Main() end");
        Boot();
    }

    private string OneError(string marker) => ScriptErrorLines.Single(LogSink, marker);

    /// <summary>
    /// The two assignments give different values within the range 0 to 10, so the listener fails
    /// twice, yet only one full entry may carry the marker. No Step is needed, as the event is
    /// raised during the assignment.
    /// </summary>
    [Fact]
    public void An_error_in_a_slider_listener_is_the_lua_message_and_traceback_once_then_counted()
    {
        Looper.LuaEnvironment!.DoString("""
            local slider = CS.SceneObject('Panel', true):AddComponent('Slider')
            slider:SetRange(0, 10)
            slider.ValueChanged:AddListener(function(v) error('boom in the slider at ' .. 'value') end)
            slider.Value = 3
            slider.Value = 4
            """);
        var error = OneError("boom in the slider");
        Assert.StartsWith("event listener: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_in_a_backend_callback_is_the_lua_message_and_traceback()
    {
        // No backend is configured: the call fails after its retries and calls the failure callback in its routine.
        Looper.LuaEnvironment!.DoString("""
            CS.NetLogic.Instance:CallCloudFunction('/game/save', nil, nil, function(answer) error('boom in the backend callback') end)
            """);
        // The retries and the callback run in a routine, which advances only with frames, so the
        // error cannot be in the log until enough of them have passed.
        Step(60);
        var error = OneError("boom in the backend callback");
        Assert.StartsWith("routine: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_in_an_audio_clip_callback_is_the_lua_message_and_traceback()
    {
        Looper.LuaEnvironment!.DoString("function OnClip(clip) error('boom in the clip callback') end");
        // Three bytes are no audio file, but the completion callback is still expected to run for
        // a clip that cannot be decoded. The handler is the Lua function OnClip, fetched as a .NET
        // delegate.
        var clip = AudioClip.Load("Broken", [1, 2, 3], null, Runtime.Dispatcher);
        clip.Completed += Global<Action<AudioClip>>("OnClip");
        // Stops at the first error with the marker or after 200 rounds. The sleep gives the load
        // real time, at least a second in all, since stepped frames alone may pass faster than it
        // finishes; if the limit is reached, OneError makes the test fail.
        for (int i = 0; i < 200 && !LogSink.Messages(LogLevel.Error).Any(m => m.Contains("boom", StringComparison.Ordinal)); i++)
        {
            Step();
            Thread.Sleep(5);
        }
        var error = OneError("boom in the clip callback");
        Assert.StartsWith("audio clip callback: ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart to the script errors: an exception that did not come from Lua must keep its
    /// type name and its .NET stack, because here they are what locates the fault.
    /// </summary>
    [Fact]
    public void A_fault_of_ours_in_a_callback_keeps_its_whole_text()
    {
        Runtime.Dispatcher.Post(() => throw new InvalidOperationException("a fault of ours"));
        Step();
        var error = Assert.Single(LogSink.Messages(LogLevel.Error), m => m.Contains("a fault of ours", StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException", error, StringComparison.Ordinal);
        Assert.Contains("   at ", error, StringComparison.Ordinal);
    }
}

/// <summary>The same for the callbacks a script hands to the asset system: a clip it asked for, a handle it waits on.</summary>
public sealed class ContentCallbackErrorTests : HostContentRuntime
{
    /// <summary>
    /// Belongs to this class, as there is no script host here to create and release one.
    /// </summary>
    private readonly LuaEnvironment env;

    public ContentCallbackErrorTests()
    {
        // The files are put in place before Open, so that the content runtime finds them when the
        // scripts ask.
        File("Assets/Audio/Short.wav", TestTones.Wav(0.3));
        File("Assets/Config/GameConfig.json", """{ "a": 1 }""");
        Open();
        env = new LuaEnvironment(HostBindings.Create());
    }

    /// <summary>
    /// The environment goes first, while the runtime that its bindings and callbacks refer to still
    /// exists.
    /// </summary>
    public override void Dispose()
    {
        env.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Steps until some error holds the marker. It does not check how many there are, so the tests
    /// call ScriptErrorLines.Single afterwards.
    /// </summary>
    private void StepUntilError(string marker) =>
        StepUntil(() => LogSink.Messages(LogLevel.Error).Any(m => m.Contains(marker, StringComparison.Ordinal)));

    [Fact]
    public void An_error_in_the_callback_of_a_clip_the_audio_player_would_get_is_the_lua_message_and_traceback()
    {
        // The route every player channel takes for its clip.
        env.DoString("CS.AssetLocator.GetAudioAsync('Assets/Audio/Short.wav', function(clip) error('boom in the clip ' .. clip.Name) end)");
        StepUntilError("boom in the clip");
        ScriptErrorLines.Single(LogSink, "boom in the clip");
    }

    [Fact]
    public void An_error_in_a_handle_callback_is_the_lua_message_and_traceback()
    {
        // The handle is stored in the global h, not a local, so Lua keeps it reachable after the
        // chunk returns and until the callback has run.
        env.DoString("""
            h = CS.RemoteAssets.LoadAssetAsync('Assets/Config/GameConfig.json')
            h:OnCompleted(function(done) error('boom in the handle callback') end)
            """);
        StepUntilError("boom in the handle callback");
        Assert.StartsWith("content handle callback: ", ScriptErrorLines.Single(LogSink, "boom in the handle callback"), StringComparison.Ordinal);
    }
}
