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
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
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
