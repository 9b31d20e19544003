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

    public string? DataFolder { get; init; }
}
