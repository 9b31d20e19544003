/*
 * Hands out integer ids for property names through two maps: ToId numbers a name on first use, and
 * NameOf reads the reverse map, giving an empty string for an id it does not hold.
 */
using System.Collections.Concurrent;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Process-wide numbers for material property names, so hot code sets properties by id without hashing strings.
/// </summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> names = new();
    private static int next;

    /// <summary>
    /// These initializers call ToId, so they must stay below the maps and counter it uses; run in
    /// order, they take ids 1 to 8.
    /// </summary>
    public static readonly int Color = ToId("_Color");
    public static readonly int MainTex = ToId("_MainTex");
    public static readonly int MaskType = ToId("_MaskType");
    public static readonly int Origin = ToId("_Origin");
    public static readonly int OutlineColor = ToId("_OutlineColor");
    public static readonly int OutlineWidth = ToId("_OutlineWidth");
    public static readonly int UnderlayColor = ToId("_UnderlayColor");
    public static readonly int UnderlayDilate = ToId("_UnderlayDilate");

    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return ids.GetOrAdd(name, static n =>
        {
            // Counting starts at 1, so 0 is not a name's id. Racing first calls may each draw a
            // number, leaving gaps.
            int id = Interlocked.Increment(ref next);
            names[id] = n;
            return id;
        });
    }

    public static string NameOf(int id) => names.TryGetValue(id, out var n) ? n : string.Empty;
}
