namespace Kesta.Engine.Platform;

/// <summary>The platform the game believes it runs on; the device profile chooses it.</summary>
public enum HostPlatform
{
    Desktop,
    Android,
    IOS,
}
