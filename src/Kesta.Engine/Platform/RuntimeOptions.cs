namespace Kesta.Engine.Platform;

/// <summary>How to set up an <see cref="EngineRuntime"/>; every member has a sensible default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The per-user data folder; default: the user's local application data folder + "Kesta".</summary>
    public string? DataFolder { get; init; }

    /// <summary>Default: the executable's folder.</summary>
    public string? AppFolder { get; init; }

    /// <summary>Default: "runtime" in the app folder.</summary>
    public string? RuntimeFolder { get; init; }

    /// <summary>Default: <see cref="DeviceProfile.DefaultPhone"/>.</summary>
    public DeviceProfile? Device { get; init; }

    /// <summary>Seed of the shared random generator; default: time-based.</summary>
    public int? RandomSeed { get; init; }
}
