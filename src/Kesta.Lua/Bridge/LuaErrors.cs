namespace Kesta.Lua;

/// <summary>The texts of the script errors the bridge raises; every one is built here.</summary>
public static class LuaErrors
{
    /// <summary>Put in front of the message of a .NET exception thrown by a host member that a script called.</summary>
    public const string HostExceptionPrefix = "host exception: ";

    public static string InvalidArguments(string className, string method) => $"invalid arguments to {className}.{method}!";

    public static string InvalidConstructorArguments(string className) => $"invalid arguments to {className} constructor!";

    public static string ReadOnly(string className, string member) => $"{className}.{member} is read-only";

    public static string WriteOnly(string className, string member) => $"{className}.{member} is write-only";

    public static string NoMember(string className, string member) => $"{className} has no member '{member}'";

    public static string InvalidValue(string className, string member) => $"invalid value for {className}.{member}";

    public static string InvalidSelf(string className, string member) =>
        $"{className}.{member} needs a {className} object (call it with ':')";

    public static string NotConstructible(string className) => $"{className} has no constructor";
}
