namespace Kesta.Engine.Settings;

/// <summary>
/// The persistent key-value settings of the player: floats, ints and strings under text keys, kept in one
/// file in a folder given at construction (the runtime passes the user's data folder). Changes live in
/// memory until <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A save never leaves a damaged file behind, whenever the process dies: see <see cref="Save"/>. A file that
/// cannot be read is moved aside with a warning and the store starts empty, so a bad file costs the player
/// their settings, never their game. Main thread only, like the rest of the engine. Processes may share a folder:
/// each save lays the store's own changes over what the file holds by then, so no process loses its own updates.
/// </remarks>
public sealed partial class Settings
{
    public const string DefaultFileName = "settings.json";

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    // This store's own changes since it last read or wrote the file (null: deleted), which a save lays over what
    // other processes sharing the folder have saved meanwhile; and whether it deleted everything.
    private readonly Dictionary<string, Value?> changes = new(StringComparer.Ordinal);
    private bool cleared;

    // Anything not yet handed to the file.
    private bool HasUnsaved => cleared || changes.Count > 0;

    /// <summary>Opens the store of <paramref name="folder"/>, reading its file when there is one.</summary>
    public Settings(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"The settings file name \"{fileName}\" must be a plain name, not a path.", nameof(fileName));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        temporaryPath = $"{FilePath}.{Environment.ProcessId}-{Interlocked.Increment(ref instances)}{TemporarySuffix}";
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key) is { Kind: ValueKind.Float } v ? v.Float : defaultValue;

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Find(key) is { Kind: ValueKind.Int } v ? v.Int : defaultValue;

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        Find(key) is { Kind: ValueKind.String } v ? v.String! : defaultValue;

    public void SetFloat(string key, float value) => Put(key, Value.Of(value));

    public void SetInt(string key, int value) => Put(key, Value.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, Value.Of(value));
    }

    public bool HasKey(string key) => Find(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            changes[key] = null;
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        changes.Clear();
        cleared = true;
    }

    private Value? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : null;
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        values[key] = value;
        changes[key] = value;
    }

    private enum ValueKind : byte
    {
        Float,
        Int,
        String,
    }

    private readonly record struct Value(ValueKind Kind, float Float, int Int, string? String)
    {
        public static Value Of(float value) => new(ValueKind.Float, value, 0, null);

        public static Value Of(int value) => new(ValueKind.Int, 0, value, null);

        public static Value Of(string value) => new(ValueKind.String, 0, 0, value);
    }
}
