using System.Reflection;

namespace Kesta.Host.Device;

/// <summary>A shell class found through <see cref="JavaBridge"/>; gives access to its static fields.</summary>
public sealed class JavaClass
{
    private readonly Type type;

    internal JavaClass(string name, Type type)
    {
        Name = name;
        this.type = type;
    }

    public string Name { get; }

    /// <summary>The object in a public static field or property; null when it holds none.</summary>
    public JavaObject? GetStatic(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        object? value = type.GetField(field, flags) is { } f
            ? f.GetValue(null)
            : type.GetProperty(field, flags) is { CanRead: true } p
                ? p.GetValue(null)
                : throw new JavaException($"no static field {field} in {Name}");
        return value is null ? null : new JavaObject(value);
    }
}
