using Kesta.Host.Boot;

namespace Kesta.App.Commands;

/// <summary>
/// What `kesta run` was asked to do, resolved once from the command line and the environment: the run's options for
/// the boot and what only the app uses (the window, the files it writes and reads, the backend it starts).
/// Copied with <c>with</c>; tests change the members at the end, which no flag sets.
/// </summary>
public sealed record RunSettings
{
    /// <summary>The run as the boot gets it, before the app adds the content it found (packaged content, start scene).</summary>
    public GameBootOptions Boot { get; init; } = new();

    public bool Headless { get; init; }

    /// <summary>Where the PNG of the last frame goes (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window draws the phone screen at this fraction of its full resolution; null: at the window's size.</summary>
    public float? RenderScale { get; init; }

    /// <summary>The app settings file (backend addresses, public keys, pinned certificates), e.g. the one `kesta serve` writes.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The sample game's content source, which the embedded backend builds; null when none was found.</summary>
    public string? SampleContent { get; init; }

    /// <summary>A file that receives every log message too, one per line, appended.</summary>
    public string? LogFile { get; init; }

    /// <summary>Event messages the desktop shell pushes to the scripts once they run.</summary>
    public IReadOnlyList<string> ShellEvents { get; init; } = [];

    /// <summary>A recording of pointer input to replay once the scripts run.</summary>
    public string? InputPath { get; init; }

    /// <summary>Where the window's pointer input is recorded, from the scripts' start.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The script debugger's port on loopback (0: a free one); null runs without the debugger.</summary>
    public int? DebugPort { get; init; }

    /// <summary>The window starts with the frame overlay shown.</summary>
    public bool Overlay { get; init; }

    /// <summary>Changes the embedded backend's server options before it starts (tests inject faults with it).</summary>
    public Action<Kesta.DevServer.DevServerOptions>? ConfigureEmbeddedServer { get; init; }

    /// <summary>Gets the embedded backend once it has started, before the game asks it anything (tests reach its server).</summary>
    public Action<Embedded.EmbeddedBackend>? EmbeddedStarted { get; init; }

    /// <summary>Added to the engine's frame phases before anything boots (tests watch a whole run with them).</summary>
    public IReadOnlyList<(Kesta.Engine.Platform.FramePhase Phase, Action Hook)> PhaseHooks { get; init; } = [];
}
