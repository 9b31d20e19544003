namespace Kesta.Engine.UI;

/// <summary>
/// A shared pool of lists, so per-event queries borrow a list instead of allocating one. Main thread only.
/// </summary>
public static class ListPool<T>
{
    private static readonly Stack<List<T>> pool = new();

    public static List<T> Get() => pool.Count > 0 ? pool.Pop() : new List<T>();

    /// <summary>Gives a list back, emptied; a list must not be used after it was released.</summary>
    public static void Release(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        if (pool.Count < 64) pool.Push(list);
    }
}
