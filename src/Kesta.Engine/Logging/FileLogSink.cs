using System.Text;

namespace Kesta.Engine.Logging;

/// <summary>Appends every message as one line to a file; flushed per line so that a crash loses nothing logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var open = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        // The log may hold what a player would not show anyone (device facts, answers of the backend): readable by
        // its owner only.
        if (!OperatingSystem.IsWindows())
            open.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, open);
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // A file an older run made readable by anyone is narrowed too.
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
                // Not ours to change (another user's file we may append to): it keeps its mode.
            }
        }
        writer = new StreamWriter(stream, new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
            writer.WriteLine(message);
    }

    public void Dispose()
    {
        lock (gate)
            writer.Dispose();
    }
}
