namespace Kesta.Lua.Debugging;

/// <summary>Receives the profiler's count events on the thread that runs Lua.</summary>
internal interface ILuaSampler
{
    void Sample(nint L);
}
