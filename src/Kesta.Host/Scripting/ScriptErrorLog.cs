using Kesta.Lua;

namespace Kesta.Host.Scripting;

/// <summary>
/// The errors of the scripts' per-frame hooks. A hook that fails once usually fails every frame: each distinct
/// error (hook and Lua message) is logged once with its Lua traceback, and its repeats as a count, at 10, 100,
/// 1000, ... and once more at quit, so the log says how often without a line per frame.
/// </summary>
public sealed class ScriptErrorLog
{
    // Messages that carry a changing value (a position, a frame number) are each distinct; past this many the
    // new ones are only counted, so the table stays small however long the game runs.
    private const int MaxDistinct = 256;

    private readonly Dictionary<string, Entry> seen = new(StringComparer.Ordinal);
    private long unlisted;

    public void Report(string hook, LuaException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string key = hook + "\n" + error.LuaMessage;
        if (seen.TryGetValue(key, out var entry))
        {
            entry.Count++;
            if (IsPowerOfTen(entry.Count))
                LogCount(entry, "so far");
            return;
        }
        if (seen.Count >= MaxDistinct)
        {
            unlisted++;
            if (IsPowerOfTen(unlisted))
                XDebug.LogError("Script errors: " + unlisted + " more of kinds not listed above (too many different errors to list)");
            return;
        }
        seen[key] = new Entry(hook, error.LuaMessage);
        XDebug.LogError(hook + ": " + error.LuaMessage + (error.LuaTraceback is { } traceback ? "\n" + traceback : ""));
    }

    /// <summary>Forgets every error: a restart of the scripts reports its errors afresh.</summary>
    public void Clear()
    {
        seen.Clear();
        unlisted = 0;
    }

    /// <summary>The counts not logged yet, for the end of the run.</summary>
    public void Flush()
    {
        foreach (var entry in seen.Values)
        {
            if (entry.Count > 1 && entry.Count != entry.Logged)
                LogCount(entry, "in all");
        }
    }

    private static void LogCount(Entry entry, string when)
    {
        entry.Logged = entry.Count;
        XDebug.LogError(entry.Hook + ": the same error " + entry.Count + " times " + when + ": " + entry.Message);
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0)
            n /= 10;
        return n == 1;
    }

    private sealed class Entry(string hook, string message)
    {
        public string Hook { get; } = hook;
        public string Message { get; } = message;
        public long Count { get; set; } = 1;
        public long Logged { get; set; } = 1;
    }
}
