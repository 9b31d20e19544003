using System.Runtime.InteropServices;
using Kesta.Lua.Native;

namespace Kesta.Lua;

/// <summary>C functions of the bridge's native library, for <see cref="LuaEnvironment.AddBuiltin"/> and the bridge itself.</summary>
public static class LuaBuiltins
{
    private static nint Export(string name) => NativeLibrary.GetExport(NativeLibraries.Bridge, name);

    /// <summary>The opener of the "rapidjson" module.</summary>
    public static readonly nint RapidJson = Export("kesta_luaopen_rapidjson");

    internal static readonly nint Call = Export("kesta_call");
    internal static readonly nint CallShifted = Export("kesta_call_shifted");
    internal static readonly nint Index = Export("kesta_index");
    internal static readonly nint NewIndex = Export("kesta_newindex");
    internal static readonly nint Traceback = Export("kesta_traceback");
}
