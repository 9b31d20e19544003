namespace Kesta.Shell;

/// <summary>
/// The player class of the desktop shell: the app registers it with the Java bridge under <see cref="ClassName"/>,
/// and the host reads the running activity from its static "currentActivity" field.
/// </summary>
public static class DesktopPlayer
{
    public const string ClassName = "com.kesta.player.KestaPlayer";

    // Lower-case on purpose: the host finds the field by its Java name.
#pragma warning disable CA2211, IDE1006
    public static DesktopActivity? currentActivity;
#pragma warning restore CA2211, IDE1006
}
