/*
 * Feeds window states by hand to WindowEvents and checks which callbacks a behaviour in a running
 * engine receives, with no real window. Update compares each state with what came before, so only
 * changes reach the listener, and its result turns false on a close request.
 */
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class WindowEventsTests
{
    private sealed class Listener : ScriptBehaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
        protected override void OnFocus(bool focused) => Seen.Add(focused ? "focus" : "blur");
        protected override void OnQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Minimise_restore_focus_and_close_reach_the_behaviours_once_each()
    {
        using var runtime = new EngineRuntime();
        var listener = new SceneObject("l").AddComponent<Listener>();
        runtime.Step();
        var events = new WindowEvents();
        var app = runtime.Application;

        // Focus stays true while minimised, so this call can add only "pause".
        Assert.True(events.Update(app, closeRequested: false, isMinimised: true, isFocused: true));
        Assert.True(events.Update(app, false, true, true)); // still minimised: nothing new
        Assert.True(events.Update(app, false, false, true));
        Assert.True(events.Update(app, false, false, false));
        Assert.True(events.Update(app, false, false, true));
        // The whole list is compared, so a repeated "pause" from the second call would fail here.
        Assert.Equal(new[] { "pause", "resume", "blur", "focus" }, listener.Seen);
        Assert.True(app.IsPaused is false && app.HasFocus);

        Assert.False(events.Update(app, closeRequested: true, isMinimised: false, isFocused: true));
        // Quitting is checked only after one more step.
        runtime.Step();
        Assert.True(runtime.HasQuit);
        Assert.Equal("quit", listener.Seen[^1]);
    }
}
