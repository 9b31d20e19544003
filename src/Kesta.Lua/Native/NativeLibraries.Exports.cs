using System.Runtime.InteropServices;

namespace Kesta.Lua.Native;

internal static partial class NativeLibraries
{
    /// <summary>The address of a function the Lua library exports (a library opener the room leaves out).</summary>
    public static nint LuaExport(string name)
    {
        EnsureLoaded();
        return NativeLibrary.GetExport(luaHandle, name);
    }
}
