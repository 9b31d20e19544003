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

    private string TemporaryPath => FilePath + TemporarySuffix;

    /// <summary>
    /// Writes the settings to their file, if anything changed since the last save or load: the new content goes
    /// to a temporary file, is flushed to the disk, and then renamed over the old file, so a crash at any moment
    /// leaves either the old or the new content. A failure is logged as an error and returns false; the values
    /// stay in memory and the old file stays as it was.
    /// </summary>
    public bool Save()
    {
        if (!dirty && File.Exists(FilePath))
            return true;
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryPath, FilePath, overwrite: true);
            FlushFolder(Folder);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings: could not save \"{FilePath}\": {e.Message}");
            TryDelete(TemporaryPath);
            return false;
        }
    }

    private void Load()
    {
        // A temporary file is what a save interrupted before its rename leaves; the real file is still whole.
        TryDelete(TemporaryPath);
        if (!File.Exists(FilePath))
            return;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            values.Clear();
            MoveAside(e.Message);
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

    private byte[] Serialize()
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
    private void Parse(byte[] bytes)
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
