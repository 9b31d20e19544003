namespace Kesta.Host.Device;

/// <summary>A failure of the Java bridge itself: a class, field or method that the shell does not have.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }
}
