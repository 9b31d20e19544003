using System.Collections.Concurrent;
using Kesta.Lua.Binding;
using Kesta.Lua.Native;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries trimmed to the scripts' room, the bound host classes under the namespace table
/// <see cref="NamespaceTable"/>, built-in modules and host script loaders.
/// </summary>
/// <remarks>
/// Main thread only. Host objects and callbacks whose other side has been dropped are released by
/// <see cref="Tick"/>, which the host runs once per frame.
/// </remarks>
public sealed unsafe partial class LuaEnvironment : IDisposable
{
    /// <summary>The global table through which scripts reach bound classes: <c>CS.AudioPlay</c>, <c>CS.GamePlay.BoxItem</c>.</summary>
    public const string NamespaceTable = "CS";

    private static readonly object EnvsGate = new();
    private static LuaEnvironment?[] envs = new LuaEnvironment?[4];

    private readonly int slot;
    private readonly nint mainState;
    private nint current;
    private readonly int tracebackRef;
    private bool disposed;

    /// <summary>Creates an environment with the classes of <paramref name="bindings"/> (or none) bound.</summary>
    public LuaEnvironment(LuaBindings? bindings = null)
    {
        Bindings = bindings ?? new LuaBindings();
        Bindings.Freeze();
        LuaCallables.EnsureDispatch();
        mainState = luaL_newstate();
        if (mainState == 0)
            throw new OutOfMemoryException("cannot create a Lua state");
        current = mainState;
        lock (EnvsGate)
        {
            int free = Array.IndexOf(envs, null);
            if (free < 0)
            {
                free = envs.Length;
                Array.Resize(ref envs, envs.Length * 2);
            }
            envs[free] = this;
            slot = free;
        }
        // Every thread of the state inherits this word: it is how a callback finds its environment.
        *(nint*)(mainState - sizeof(nint)) = slot;
        kesta_open_room(mainState);
        lua_pushcclosure(mainState, LuaBuiltins.Traceback, 0);
        tracebackRef = luaL_ref(mainState, LUA_REGISTRYINDEX);
        InitObjects();
        InitLoaders();
        BindClasses();
    }

    /// <summary>The bindings this environment was created with.</summary>
    public LuaBindings Bindings { get; }

    /// <summary>The main Lua state (for tests and benchmarks that talk to the C API directly).</summary>
    public nint State => mainState;

    /// <summary>The global table.</summary>
    public LuaTable Globals
    {
        get
        {
            nint L = CallState;
            lua_pushglobaltable(L);
            return PopTable(L);
        }
    }

    /// <summary>The state to push on: the thread that called into the host, else the main thread.</summary>
    internal nint CallState
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return current;
        }
    }

    internal static LuaEnvironment FromState(nint L) => envs[(int)*(nint*)(L - sizeof(nint))]!;

    /// <summary>The argument count of the call being dispatched (read before anything is pushed).</summary>
    internal int Argc;

    internal nint EnterCall(nint L)
    {
        nint saved = current;
        current = L;
        return saved;
    }

    internal void LeaveCall(nint saved) => current = saved;

    /// <summary>Runs a text chunk under <paramref name="chunkName"/> and returns its results.</summary>
    /// <exception cref="LuaException">The chunk does not compile or raises an error.</exception>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        nint L = CallState;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tracebackRef);
        Load(L, System.Text.Encoding.UTF8.GetBytes(chunk), chunkName, top);
        int status = lua_pcall(L, 0, LUA_MULTRET, top + 1);
        if (status != LUA_OK)
            throw PopError(L, top);
        int n = lua_gettop(L) - top - 1;
        var results = new object?[n];
        for (int i = 0; i < n; i++)
            results[i] = ToObject(L, top + 2 + i);
        lua_settop(L, top);
        return results;
    }

    /// <summary>Compiles text (never binary chunks) and leaves the function on the stack, or throws.</summary>
    private void Load(nint L, ReadOnlySpan<byte> text, string chunkName, int top)
    {
        int status = LoadBuffer(L, text, chunkName);
        if (status != LUA_OK)
        {
            string message = TakeMessage(L);
            lua_settop(L, top);
            throw new LuaException(message, null);
        }
    }

    internal static int LoadBuffer(nint L, ReadOnlySpan<byte> text, string chunkName)
    {
        Span<byte> name = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(chunkName.Length) + 1];
        int n = System.Text.Encoding.UTF8.GetBytes(chunkName, name);
        name[n] = 0;
        fixed (byte* p = text)
        fixed (byte* pn = name)
            return kesta_load_text(L, p, (nuint)text.Length, pn);
    }

    /// <summary>
    /// Compiles <paramref name="text"/> without running it, in a state of its own, as the host would load it.
    /// </summary>
    /// <returns>Null when it compiles, else Lua's message (the chunk name, the line and what is wrong).</returns>
    public static string? CheckSyntax(ReadOnlySpan<byte> text, string chunkName)
    {
        NativeLibraries.EnsureLoaded();
        nint L = luaL_newstate();
        if (L == 0)
            throw new OutOfMemoryException("cannot create a Lua state");
        try
        {
            return LoadBuffer(L, text, chunkName) == LUA_OK ? null : TakeMessage(L);
        }
        finally
        {
            lua_close(L);
        }
    }

    private static string TakeMessage(nint L)
    {
        string message = lua_type(L, -1) == LUA_TSTRING ? ToManagedString(L, -1) : "(error object is not a string)";
        lua_pop(L, 1);
        return message;
    }

    /// <summary>Turns the traceback handler's text on top of the stack into an exception and restores the stack.</summary>
    internal static LuaException PopError(nint L, int top)
    {
        string text = TakeMessage(L);
        lua_settop(L, top);
        const string marker = "\nstack traceback:\n";
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? new LuaException(text, null) : new LuaException(text[..at], text[(at + 1)..]);
    }

    internal int TracebackRef => tracebackRef;

    /// <summary>Reads a global as a host callback of type <typeparamref name="T"/>; null when the global is nil.</summary>
    /// <remarks>The callback keeps the function it found, whatever the script assigns to the global later.</remarks>
    /// <exception cref="InvalidCastException">The global is not a function, or <typeparamref name="T"/> cannot wrap one.</exception>
    public T? GetFunction<T>(string name) where T : Delegate
    {
        nint L = CallState;
        lua_pushglobaltable(L);
        PushString(L, name);
        int type = lua_rawget(L, -2);
        try
        {
            if (type == LUA_TNIL)
                return null;
            if (type != LUA_TFUNCTION)
                throw new InvalidCastException($"global '{name}' is a {TypeName(type)}, not a function");
            var fn = new LuaFunction(this, L, -1);
            return LuaDelegates.Create<T>(fn) ?? throw new InvalidCastException(LuaDelegates.RefusalText(typeof(T), null));
        }
        finally
        {
            lua_pop(L, 2);
        }
    }

    /// <summary>Sets a global to a host value.</summary>
    public void SetGlobal<T>(string name, T value)
    {
        nint L = CallState;
        lua_pushglobaltable(L);
        PushString(L, name);
        LuaMarshal<T>.Push(this, L, value);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Reads a global as a host value of type <typeparamref name="T"/>.</summary>
    public T? GetGlobal<T>(string name)
    {
        nint L = CallState;
        lua_pushglobaltable(L);
        PushString(L, name);
        lua_rawget(L, -2);
        try
        {
            if (lua_type(L, -1) == LUA_TNIL)
                return default;
            return LuaMarshal<T>.TryGet(this, L, -1, out T v)
                ? v
                : throw new InvalidCastException($"global '{name}' is not a {typeof(T).Name}");
        }
        finally
        {
            lua_pop(L, 2);
        }
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable(int arrayCapacity = 0, int hashCapacity = 0)
    {
        nint L = CallState;
        lua_createtable(L, arrayCapacity, hashCapacity);
        return PopTable(L);
    }

    internal LuaTable PopTable(nint L)
    {
        var t = new LuaTable(this, L, -1);
        lua_pop(L, 1);
        return t;
    }

    /// <summary>
    /// The per-frame maintenance step: releases host objects whose Lua userdata the collector has finalized,
    /// and Lua values whose host handles (callbacks, tables) .NET has collected. Not a Lua collection.
    /// </summary>
    public void Tick()
    {
        nint L = CallState;
        ReleaseObjects();
        while (pendingUnrefs.TryDequeue(out int r))
            luaL_unref(L, LUA_REGISTRYINDEX, r);
    }

    /// <summary>A full Lua collection (finalizers included). Objects it drops are released by the next <see cref="Tick"/>.</summary>
    public void FullGc() => kesta_gc(CallState, LUA_GCCOLLECT, 0);

    /// <summary>Kilobytes of memory in use by Lua.</summary>
    public double MemoryKb
    {
        get
        {
            nint L = CallState;
            // Read every frame while profiling.
            return kesta_gc_count(L, LUA_GCCOUNT, 0) + kesta_gc_count(L, LUA_GCCOUNTB, 0) / 1024.0;
        }
    }

    private readonly ConcurrentQueue<int> pendingUnrefs = new();

    /// <summary>Called from finalizers of host handles (any thread): the reference is dropped on the next tick.</summary>
    internal void QueueUnref(int reference)
    {
        if (!disposed && reference > 0)
            pendingUnrefs.Enqueue(reference);
    }

    internal static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA or LUA_TUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };

    public void Dispose()
    {
        if (disposed)
            return;
        if (current != mainState)
            throw new InvalidOperationException("a Lua environment cannot be disposed from inside one of its own calls");
        lua_close(mainState);
        disposed = true;
        ClearObjects();
        lock (EnvsGate)
            envs[slot] = null;
    }
}
