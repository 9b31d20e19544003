using Kesta.Content.Download;
using Kesta.Engine.Platform;

namespace Kesta.Host.Boot;

/// <summary>
/// What one run of the game is asked to do: the command line, the device profile and the content resolved once by
/// the app. Plain values only; what the run uses that is alive (the backend, the settings' source, the shell, the
/// debugger) comes in <see cref="GameServices"/>. Copied with <c>with</c>: a caller adjusts a member and keeps the rest.
/// </summary>
public sealed record GameBootOptions
{
    /// <summary>
    /// The app's packaged content (the packaged folder of a content build): the start scene boots through the launcher,
    /// which updates it from the content host the settings name. Exclusive with <see cref="ScriptContent"/>.
    /// </summary>
    public string? PackagedContent { get; init; }

    /// <summary>
    /// A content source folder or build to boot straight into, with no backend and no catalog update (script authors'
    /// runs). Exclusive with <see cref="PackagedContent"/>.
    /// </summary>
    public string? ScriptContent { get; init; }

    /// <summary>The folder of the app's scene files; the launcher path loads <see cref="StartScene"/> from it.</summary>
    public string? SceneFolder { get; init; }

    public string StartScene { get; init; } = "Start";

    /// <summary>Frames of the scripts to run, the one in which they start (or fail to) being the first; null runs until something asks to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame of a fixed-step clock; null uses the real clock. The app makes the backend's clock from it.</summary>
    public double? FixedDeltaTime { get; init; }

    public DeviceProfile? Device { get; init; }

    /// <summary>The per-user data folder; null for the user's default. The content cache goes below it.</summary>
    public string? DataFolder { get; init; }

    /// <summary>How long the boot may take before the run counts its frames anyway.</summary>
    public TimeSpan BootTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long the boot waits for a download that brings no new byte, and how long a fixed-clock frame waits for
    /// background work, before it goes on without it.
    /// </summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How bundles are fetched from the content host; the content runtime's defaults when null.</summary>
    public DownloadPolicy? Download { get; init; }

    /// <summary>The app build the content cache belongs to.</summary>
    public string AppBuild { get; init; } = "dev";

    /// <summary>Watch the content source and reload what changes while the game runs (a reload key works without it).</summary>
    public bool Watch { get; init; }

    /// <summary>For the launcher boot: the content source behind the content host, which a reload builds again.</summary>
    public ContentHostBuild? ContentHost { get; init; }

    /// <summary>With the services' debugger: the scripts start only once an editor has attached and configured it.</summary>
    public bool WaitForDebugger { get; init; }

    /// <summary>Where a Trace Event file of the run goes (boot steps, frame phases, sampled Lua spans, collections); null records nothing.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>With <see cref="ProfilePath"/>: script calls at least this long become spans.</summary>
    public TimeSpan ProfileLuaThreshold { get; init; } = TimeSpan.FromMilliseconds(1);
}
