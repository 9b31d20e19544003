using Kesta.Engine.Platform;
using Kesta.Host.Diagnostics;
using Kesta.Host.Net;

namespace Kesta.Host.Boot;

/// <summary>
/// The live things one run uses that its caller owns and made before the run: the window or headless backend, the
/// backend settings (possibly still on their way from a backend that is starting), the device shell's classes and
/// the debugger. The boot only uses them; the caller disposes what it made once the run has ended.
/// </summary>
public sealed class GameServices
{
    /// <summary>The window, or none; the engine of the run drives it and disposes it with itself.</summary>
    public required IEngineBackend Backend { get; init; }

    /// <summary>
    /// The backend and content settings of the run, made the settings in force once the engine exists. A source that
    /// is still starting (an embedded backend) overlaps with the engine's start; its failure is the run's failure.
    /// </summary>
    public Task<BackendSettings> Settings { get; init; } = Task.FromResult(new BackendSettings());

    /// <summary>
    /// The device shell's classes by their Java names, registered with the Java bridge for the host to find as it would
    /// on a phone. Empty: no shell (the device facts are then never asked for).
    /// </summary>
    public IReadOnlyDictionary<string, Type> ShellClasses { get; init; } = new Dictionary<string, Type>();

    /// <summary>The script debugger an editor attaches to; null runs without one (nothing is installed in the scripts' state).</summary>
    public DebugAdapterServer? Debugger { get; init; }

    /// <summary>
    /// Added to the engine's frame phases as soon as it exists, before anything boots: probes that watch a whole run
    /// from its first frame.
    /// </summary>
    public IReadOnlyList<(FramePhase Phase, Action Hook)> PhaseHooks { get; init; } = [];
}
