/*
 * Provides script components for tests: one that records its lifecycle callbacks through Note, and
 * an empty one for starting routines.
 */
using Kesta.Engine.Scene;

namespace Kesta.Engine.Tests.Support;

/// <summary>A behaviour that writes each callback it gets into a shared journal as "name:Callback".</summary>
public class Recorder : ScriptBehaviour
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several recorders to see their
    /// callbacks interleaved, told apart by Tag.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Tag { get; set; } = "r";
    public Action<Recorder, string>? OnCall { get; set; }

    private void Note(string what)
    {
        Journal.Add(Tag + ":" + what);
        // The entry is written before the hook runs, so anything the hook triggers is logged after
        // it.
        OnCall?.Invoke(this, what);
    }

    protected override void OnCreated() => Note("Created");
    protected override void OnEnabled() => Note("Enabled");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnFirstFrame() => Note("FirstFrame");
    protected override void OnFrame() => Note("Frame");
    protected override void OnAfterFrame() => Note("AfterFrame");
    protected override void OnFixedStep() => Note("Fixed");
    protected override void OnPause(bool paused) => Note("Pause " + paused);
    protected override void OnFocus(bool focused) => Note("Focus " + focused);
    protected override void OnQuit() => Note("Quit");
    protected override void OnGui() => Note("Gui");
    protected override void OnDestroyed() => Note("Destroyed");
}

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class Host : ScriptBehaviour;
