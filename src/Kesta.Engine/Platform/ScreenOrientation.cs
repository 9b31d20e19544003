/*
 * Lists the orientations a device profile hands to ScreenModel, numbered implicitly from Portrait
 * at 0.
 */
namespace Kesta.Engine.Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
