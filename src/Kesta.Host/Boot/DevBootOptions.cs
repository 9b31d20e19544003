using Kesta.Engine.Platform;

namespace Kesta.Host.Boot;

/// <summary>What a development run is asked to do.</summary>
public sealed class DevBootOptions
{
    /// <summary>A content source folder (with its manifest), or a content build (its output folder or its packaged folder).</summary>
    public required string ContentFolder { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run once the scripts have started; null runs until something asks to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds per frame of a fixed-step clock when headless; null uses the real clock.</summary>
    public double? FixedDeltaTime { get; init; }

    /// <summary>The phone to emulate; null for the engine's default.</summary>
    public DeviceProfile? Device { get; init; }

    /// <summary>The per-user data folder; null for the user's default. Built content and its cache go below it.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Creates the window backend; needed unless <see cref="Headless"/>.</summary>
    public Func<IEngineBackend>? WindowBackend { get; init; }

    /// <summary>Runs once the runtime exists, before the scripts load: where the app attaches its shell.</summary>
    public Action<EngineRuntime>? Started { get; init; }

    /// <summary>How long the scripts may take to load before the run counts frames anyway.</summary>
    public TimeSpan ScriptLoadTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
