namespace Kesta.App.Commands;

/// <summary>What `kesta run` was asked to do.</summary>
public sealed class RunSettings
{
    public bool Headless { get; init; }

    /// <summary>Frames to run; null runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame of a fixed-step clock; null uses the real clock.</summary>
    public double? FixedDeltaTime { get; init; }

    /// <summary>A profile name from the app's "profiles" folder, or a path to a profile file; null for the default.</summary>
    public string? DeviceProfile { get; init; }

    /// <summary>The profile <see cref="DeviceProfile"/> names, read with the command line (null: read it when needed).</summary>
    public Kesta.Engine.Platform.DeviceProfile? Device { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>Where the PNG of the last frame goes (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window draws the phone screen at this fraction of its full resolution; null: at the window's size.</summary>
    public float? RenderScale { get; init; }

    /// <summary>A content folder (source or built) to boot straight into; null shows the start scene.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The app settings file (backend addresses, public keys, pinned certificates), e.g. the one `kesta serve` writes.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>A file that receives every log message too, one per line, appended.</summary>
    public string? LogFile { get; init; }

    /// <summary>Event messages the desktop shell pushes to the scripts once they run.</summary>
    public IReadOnlyList<string> ShellEvents { get; init; } = [];

    /// <summary>A recording of pointer input to replay once the scripts run.</summary>
    public string? InputPath { get; init; }

    /// <summary>Where the window's pointer input is recorded, from the scripts' start.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Reload scripts and tables when the content source changes.</summary>
    public bool Watch { get; init; }

    /// <summary>The script debugger's port on loopback (0: a free one); null runs without the debugger.</summary>
    public int? DebugPort { get; init; }

    /// <summary>The scripts wait for an editor to attach before they start.</summary>
    public bool DebugWait { get; init; }

    /// <summary>Where the run's Trace Event file goes; null records nothing.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>The window starts with the frame overlay shown.</summary>
    public bool Overlay { get; init; }
}
