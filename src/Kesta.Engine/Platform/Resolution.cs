namespace Kesta.Engine.Platform;

/// <summary>A display mode: pixels across, pixels down, refresh rate.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);
