using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Settings;

// The file: {"format":1,"values":{"key":{"float":0.5},"other":{"int":3},"name":{"string":"x"}}}.
// Floats that JSON cannot hold as numbers (NaN, infinities) are written as strings; volumes are stored unclamped.
// Text is written unescaped where JSON allows it, so a player's file stays readable; it is never embedded in HTML.
public sealed partial class Settings
{
    private const int FormatVersion = 1;
    private const string TemporarySuffix = ".tmp";
    private const string LockSuffix = ".lock";

    // A temporary file older than this belongs to no save in progress: its writer died before the rename.
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);
    private static int instances;

    // Each writer its own temporary file: two processes sharing a data folder would otherwise write, rename and
    // delete the same one under each other.
    private readonly string temporaryPath;

    private string TemporaryPath => temporaryPath;

    /// <summary>
    /// Writes the settings to their file, if anything changed since the last save or load. Under a lock shared by
    /// every process using the folder, the file is read again and this store's own changes are laid over it (so
    /// what another process saved meanwhile stays, and the store takes it in); the result goes to a temporary file,
    /// is flushed to the disk, and is renamed over the old file, so a crash at any moment leaves either the old or
    /// the new content. A failure is logged as an error and returns false; the values stay in memory and the old
    /// file stays as it was.
    /// </summary>
    public bool Save()
    {
        // What the background writer still holds is older than this store's changes: it goes first, or it comes back
        // into the changes when it could not be written.
        Flush();
        TakeBackPending();
        if (!HasUnsaved && File.Exists(FilePath))
            return true;
        if (!UnderLock(() =>
            {
                Merge();
                WriteFile(Serialize(values));
            }))
            return false;
        changes.Clear();
        cleared = false;
        return true;
    }

    // A write under the lock shared by every process using the folder; a failure is logged and leaves no temporary file.
    private bool UnderLock(Action write)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (LockFile())
                write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not save \"{FilePath}\": {e.Message}");
            TryDelete(TemporaryPath);
            return false;
        }
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, but on a thread of its own: the calling thread only hands over this store's
    /// changes (microseconds), and saves asked for while one is being written are coalesced into the next. Each
    /// write is the same crash-safe merge as <see cref="Save"/> (lock, read, lay the changes over, write a temporary
    /// file, flush it, rename it, flush the folder), so a kill at any moment leaves the old or the new file. A failed
    /// write is logged and its changes are kept for the next save. <see cref="Flush"/> waits for what is pending;
    /// the runtime flushes when it is disposed and the process when it exits normally.
    /// </summary>
    public void SaveInBackground()
    {
        if (!HasUnsaved)
            return;
        lock (pendingLock)
        {
            pending ??= new Dictionary<string, Value?>(StringComparer.Ordinal);
            if (cleared)
            {
                pending.Clear();
                pendingCleared = true;
            }
            foreach (var (key, change) in changes)
                pending[key] = change;
            pendingWhole = new Dictionary<string, Value>(values, StringComparer.Ordinal);
            changes.Clear();
            cleared = false;
            if (writer is null)
            {
                writer = Task.Run(WritePending);
                Writers[writer] = 0;
            }
        }
    }

    /// <summary>Waits until every save handed to the background writer is on disk (or has failed and was logged).</summary>
    public void Flush()
    {
        Task? running;
        lock (pendingLock)
            running = writer;
        running?.Wait();
    }

    private readonly Lock pendingLock = new();
    // Changes handed to the background writer and not yet written (null: deleted), and whether a delete-all is among them.
    private Dictionary<string, Value?>? pending;
    private bool pendingCleared;
    // The whole store at the last hand-over: what replaces a file that can no longer be read.
    private Dictionary<string, Value>? pendingWhole;
    private Task? writer;

    // Writers still running when the process exits normally finish first, so that a quit right after a change keeps it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Task, byte> Writers = CreateWriters();

    private static System.Collections.Concurrent.ConcurrentDictionary<Task, byte> CreateWriters()
    {
        var writers = new System.Collections.Concurrent.ConcurrentDictionary<Task, byte>();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Task.WaitAll(writers.Keys.ToArray(), TimeSpan.FromSeconds(5));
        return writers;
    }

    private void WritePending()
    {
        while (true)
        {
            Dictionary<string, Value?> batch;
            Dictionary<string, Value> whole;
            bool batchCleared;
            lock (pendingLock)
            {
                if (pending is null)
                {
                    Writers.TryRemove(writer!, out _);
                    writer = null;
                    return;
                }
                (batch, batchCleared, whole) = (pending, pendingCleared, pendingWhole!);
                pending = null;
                pendingCleared = false;
            }
            if (!WriteMerged(batch, batchCleared, whole))
            {
                lock (pendingLock)
                {
                    // Kept, under whatever was handed over since, for the next save to try again.
                    if (pending is null)
                        (pending, pendingCleared) = (batch, batchCleared);
                    else if (!pendingCleared)
                    {
                        foreach (var (key, change) in batch)
                            pending.TryAdd(key, change);
                        pendingCleared = batchCleared;
                    }
                    Writers.TryRemove(writer!, out _);
                    writer = null;
                }
                return;
            }
        }
    }

    // Changes the background writer could not write become this store's changes again (older than any made since).
    private void TakeBackPending()
    {
        lock (pendingLock)
        {
            if (pending is null)
                return;
            if (!cleared)
            {
                foreach (var (key, change) in pending)
                    changes.TryAdd(key, change);
                cleared = pendingCleared;
            }
            pending = null;
            pendingCleared = false;
        }
    }

    // Under the lock: a temporary file, flushed to the disk, renamed over the old file, and the rename made durable.
    private void WriteFile(byte[] bytes)
    {
        using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TemporaryPath, FilePath, overwrite: true);
        FlushFolder(Folder);
    }

    // The background form of a save: only the handed-over changes are laid over the file; the store's own values
    // (the main thread's) are not touched from here.
    private bool WriteMerged(Dictionary<string, Value?> batch, bool batchCleared, Dictionary<string, Value> whole) => UnderLock(() =>
    {
        var saved = new Dictionary<string, Value>(StringComparer.Ordinal);
        // A file unreadable by now is replaced by the whole store as it was handed over, as Save does.
        if (!batchCleared && File.Exists(FilePath) && !TryParse(File.ReadAllBytes(FilePath), saved, out _))
            saved = new Dictionary<string, Value>(whole, StringComparer.Ordinal);
        LayOver(saved, batch);
        WriteFile(Serialize(saved));
    });

    // The lock is advisory (flock) and the runtime drops it when the process dies, so a killed writer blocks nobody.
    private FileStream LockFile()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(FilePath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException) when (clock.Elapsed < LockWait)
            {
                Thread.Sleep(2);
            }
        }
    }

    // What the file holds now, with this store's changes on top, becomes the store.
    private void Merge()
    {
        if (cleared || !File.Exists(FilePath))
            return;
        var saved = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!TryParse(File.ReadAllBytes(FilePath), saved, out _))
            return; // unreadable now: this store's whole content replaces it
        LayOver(saved, changes);
        values.Clear();
        foreach (var (key, v) in saved)
            values[key] = v;
    }

    private static void LayOver(Dictionary<string, Value> saved, Dictionary<string, Value?> changes)
    {
        foreach (var (key, change) in changes)
        {
            if (change is { } v)
                saved[key] = v;
            else
                saved.Remove(key);
        }
    }

    private void Load()
    {
        RemoveStaleTemporaries();
        if (!File.Exists(FilePath))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        if (!TryParse(bytes, values, out string? reason))
        {
            values.Clear();
            MoveAside(reason);
        }
    }

    // A temporary file is what a save interrupted before its rename leaves; the real file is still whole. A recent
    // one may be another process's save in progress.
    private void RemoveStaleTemporaries()
    {
        try
        {
            if (!Directory.Exists(Folder))
                return;
            string name = Path.GetFileName(FilePath);
            foreach (string file in Directory.EnumerateFiles(Folder, name + ".*" + TemporarySuffix))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleTemporary)
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads a settings file into <paramref name="into"/>; false with the reason for anything it cannot take.</summary>
    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? reason)
    {
        try
        {
            Parse(bytes, into);
            reason = null;
            return true;
        }
        // Invalid UTF-8 inside a string surfaces only when the string is read (InvalidOperationException); numbers
        // out of range as FormatException or OverflowException.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            reason = e.Message;
            return false;
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = FilePath + ".unreadable-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Settings: \"{FilePath}\" could not be read ({reason}); it was moved to \"{aside}\" and the settings start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: \"{FilePath}\" could not be read ({reason}) nor moved aside ({e.Message}); the settings start empty");
        }
    }

    private static byte[] Serialize(Dictionary<string, Value> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case ValueKind.Float when float.IsFinite(value.Float):
                        json.WriteNumber("float", value.Float);
                        break;
                    case ValueKind.Float:
                        json.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    case ValueKind.Int:
                        json.WriteNumber("int", value.Int);
                        break;
                    default:
                        json.WriteString("string", value.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="JsonException">Not JSON, or not the shape of a settings file.</exception>
    private static void Parse(byte[] bytes, Dictionary<string, Value> values)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number ||
            !root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new JsonException("not a settings file");
        if (format.GetInt32() != FormatVersion)
            throw new JsonException($"settings format {format.GetRawText()} is not known");

        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new JsonException($"setting \"{entry.Name}\" is not an object");
            var typed = entry.Value.EnumerateObject().ToArray();
            if (typed.Length != 1)
                throw new JsonException($"setting \"{entry.Name}\" must hold exactly one typed value");
            var (kind, raw) = (typed[0].Name, typed[0].Value);
            values[entry.Name] = kind switch
            {
                "float" when raw.ValueKind == JsonValueKind.Number => Value.Of(raw.GetSingle()),
                "float" when raw.ValueKind == JsonValueKind.String => Value.Of(float.Parse(raw.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
                "int" when raw.ValueKind == JsonValueKind.Number => Value.Of(raw.GetInt32()),
                "string" when raw.ValueKind == JsonValueKind.String => Value.Of(raw.GetString()!),
                _ => throw new JsonException($"setting \"{entry.Name}\" has an unknown kind or value \"{kind}\""),
            };
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The rename is only durable once the folder's entry is on disk too; without it a power cut right after a
    // save may bring back the old file. Best effort: where the platform has no way to do it, the rename stands.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            int fd = NativeMethods.Open(folder, 0);
            if (fd < 0)
                return;
            NativeMethods.Fsync(fd);
            NativeMethods.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync")]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        public static partial int Close(int fd);
    }
}
