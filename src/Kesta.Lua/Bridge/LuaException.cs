namespace Kesta.Lua;

/// <summary>A Lua error that reached the host: the Lua message and, for runtime errors, the Lua traceback.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string luaMessage, string? luaTraceback)
        : base(luaTraceback is null ? luaMessage : luaMessage + "\n" + luaTraceback)
    {
        LuaMessage = luaMessage;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The error value as Lua reported it (with the chunk and line where Lua adds them).</summary>
    public string LuaMessage { get; }

    /// <summary>"stack traceback:" and the frames, or null for compile errors.</summary>
    public string? LuaTraceback { get; }
}
