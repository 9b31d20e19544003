using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kesta.Lua.Native.LuaNative;

namespace Kesta.Lua;

/// <summary>The process-wide table of callables and the one entry point from Lua into .NET.</summary>
internal static unsafe class LuaCallables
{
    private static readonly object Gate = new();
    private static LuaCallable[] table = new LuaCallable[256];
    private static int count = 1; // id 0 stays unused so that a missing upvalue never dispatches
    private static bool dispatchSet;

    public static int Register(LuaCallable callable)
    {
        lock (Gate)
        {
            if (count == table.Length)
            {
                var bigger = new LuaCallable[table.Length * 2];
                Array.Copy(table, bigger, count);
                // Publish the filled copy in one write: the dispatcher reads the field without the lock.
                Volatile.Write(ref table, bigger);
            }
            table[count] = callable;
            return count++;
        }
    }

    public static void EnsureDispatch()
    {
        if (dispatchSet)
            return;
        lock (Gate)
        {
            if (!dispatchSet)
                kesta_set_dispatch(&Dispatch);
            dispatchSet = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(nint L, int id, int argc)
    {
        LuaEnvironment env = LuaEnvironment.FromState(L);
        nint saved = env.EnterCall(L);
        env.Argc = argc;
        string message;
        try
        {
            int n = table[id].Invoke(env, L);
            env.LeaveCall(saved);
            return n;
        }
        catch (ScriptErrorException e)
        {
            message = e.Message;
        }
        catch (Exception e)
        {
            message = LuaErrors.HostExceptionPrefix + e.Message;
        }
        env.LeaveCall(saved);
        // Outside the catch: the C caller raises this message after our frame is gone.
        PushString(L, message);
        return -1;
    }
}
