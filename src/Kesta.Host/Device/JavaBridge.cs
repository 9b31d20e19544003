using System.Collections.Concurrent;

namespace Kesta.Host.Device;

/// <summary>
/// The desktop form of the Java bridge: the app registers the shell's classes by their Java names, and the host
/// reaches their static fields and the instance methods of the objects they hold by name, with string arguments.
/// Only registered classes can be found, so no text from outside ever names a .NET type.
/// </summary>
public static class JavaBridge
{
    private static readonly ConcurrentDictionary<string, Type> classes = new(StringComparer.Ordinal);

    public static void RegisterClass(string javaName, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        ArgumentNullException.ThrowIfNull(type);
        classes[javaName] = type;
    }

    /// <summary>The class registered under <paramref name="javaName"/>; an error when there is none, as a missing class is on a device.</summary>
    public static JavaClass FindClass(string javaName)
    {
        ArgumentNullException.ThrowIfNull(javaName);
        return classes.TryGetValue(javaName, out var type)
            ? new JavaClass(javaName, type)
            : throw new JavaException($"class not found: {javaName}");
    }

    internal static void ResetForRun() => classes.Clear();
}
