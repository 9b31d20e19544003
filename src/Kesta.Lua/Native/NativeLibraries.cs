using System.Reflection;
using System.Runtime.InteropServices;

namespace Kesta.Lua.Native;

/// <summary>
/// Loads the Lua library with global symbol visibility before our native helpers, so that the helpers'
/// undefined Lua symbols bind to that same library: the process only ever holds one Lua runtime.
/// </summary>
internal static unsafe partial class NativeLibraries
{
    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object Gate = new();
    private static bool loaded;
    private static nint luaHandle;
    private static nint bridgeHandle;

    /// <summary>Path of the Lua library actually loaded.</summary>
    public static string? LuaPath { get; private set; }

    public static nint Bridge
    {
        get
        {
            EnsureLoaded();
            return bridgeHandle;
        }
    }

    public static void EnsureLoaded()
    {
        if (loaded)
            return;
        lock (Gate)
        {
            // Checked again inside the lock, because another thread may have finished loading
            // while this one waited; a second resolver for the same assembly would throw.
            if (loaded)
                return;
            NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
            // Lua must come first: its symbols have to be global before the helpers, which leave
            // them undefined, are bound.
            luaHandle = LoadGlobal(FindLibrary("liblua54.so"));
            bridgeHandle = NativeLibrary.Load(FindLibrary("libkesta_lua.so"));
            // Set last, so a failed load does not count as done.
            loaded = true;
        }
    }

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Anything else (libc, for dlopen itself) takes the default search.
        if (name is not (LuaNative.LuaLibrary or LuaNative.BridgeLibrary))
            return 0;
        EnsureLoaded();
        return name switch
        {
            LuaNative.LuaLibrary => luaHandle,
            LuaNative.BridgeLibrary => bridgeHandle,
            _ => 0,
        };
    }

    private static nint LoadGlobal(string path)
    {
        // RTLD_GLOBAL is the reason for calling dlopen directly, as NativeLibrary.Load offers no
        // such flag.
        nint h = dlopen(path, RTLD_NOW | RTLD_GLOBAL);
        if (h == 0)
            throw new DllNotFoundException($"cannot load {path}: {Marshal.PtrToStringUTF8(dlerror())}");
        LuaPath = path;
        return h;
    }

    private static string FindLibrary(string file)
    {
        // A native asset's own folder first: a build never deletes a copy an older layout left beside the
        // assemblies, and that copy must not shadow the library this build shipped.
        var dirs = new List<string>();
        var plain = new List<string>();
        string? own = Path.GetDirectoryName(typeof(NativeLibraries).Assembly.Location);
        foreach (string? dir in new[] { own, AppContext.BaseDirectory })
        {
            if (string.IsNullOrEmpty(dir))
                continue;
            dirs.Add(Path.Combine(dir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"));
            dirs.Add(Path.Combine(dir, "runtimes", "linux-x64", "native"));
            plain.Add(dir);
        }
        if (AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is string searchDirs)
            dirs.AddRange(searchDirs.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries));
        dirs.AddRange(plain);
        foreach (string dir in dirs)
        {
            string candidate = Path.Combine(dir, file);
            if (File.Exists(candidate))
                return Path.GetFullPath(candidate);
        }
        throw new DllNotFoundException($"{file} not found in: {string.Join(", ", dirs.Distinct())}");
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string path, int flags);

    [LibraryImport("libc.so.6")]
    private static partial nint dlerror();
}
