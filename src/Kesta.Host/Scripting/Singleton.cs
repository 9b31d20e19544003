/// <summary>
/// Lazy singleton whose creation is locked, so concurrent first callers agree on one object.
/// Objects made directly with T's constructor stay separate from it.
/// </summary>
public class Singleton<T>
    where T : class, new()
{
    protected static T? instance;
    protected static readonly object locker = new();

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            // Checked without the lock first: after creation every read is lock-free.
            var current = Volatile.Read(ref instance);
            if (current != null)
                return current;
            lock (locker)
            {
                instance ??= new T();
                return instance;
            }
        }
    }

    /// <summary>Forgets the object: the next run makes its own.</summary>
    internal static void ResetForRun()
    {
        lock (locker)
            instance = null;
    }
}
