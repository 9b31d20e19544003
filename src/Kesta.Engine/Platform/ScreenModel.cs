namespace Kesta.Engine.Platform;

/// <summary>
/// The phone's screen as the game sees it, fed by a device profile: size in pixels, safe area from the bottom-left
/// corner, orientation, dpi, and the rendering resolution that the game may lower.
/// </summary>
public sealed class ScreenModel
{
    internal ScreenModel(DeviceProfile profile) => Apply(profile);

    /// <summary>Rendering width in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The safe area in rendering pixels, measured from the bottom-left corner.</summary>
    public Rect SafeArea { get; private set; }

    public ScreenOrientation Orientation { get; set; }

    public float Dpi { get; private set; }

    /// <summary>The display's own resolution, which rendering-resolution changes do not touch.</summary>
    public Resolution CurrentResolution { get; private set; }

    /// <summary>Raised after the size or the safe area changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the rendering resolution; the safe area scales with it.</summary>
    public void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A resolution is positive; got {width} x {height}.");
        if (width == Width && height == Height)
            return;
        float sx = (float)width / Width;
        float sy = (float)height / Height;
        var s = SafeArea;
        SafeArea = new Rect(s.X * sx, s.Y * sy, s.Width * sx, s.Height * sy);
        Width = width;
        Height = height;
        Changed?.Invoke();
    }

    /// <summary>Takes the whole screen description from a profile (the display and the rendering resolution alike).</summary>
    public void Apply(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Width = profile.Width;
        Height = profile.Height;
        SafeArea = profile.SafeArea;
        Orientation = profile.Orientation;
        Dpi = profile.Dpi;
        CurrentResolution = new Resolution(profile.Width, profile.Height, profile.RefreshRate);
        Changed?.Invoke();
    }
}
