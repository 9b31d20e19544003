namespace Kesta.Engine.Scene;

/// <summary>A scene or template file that cannot be read: names the file, the object and the problem.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string fileName, string? objectPath, string problem, Exception? inner = null)
        : base(Compose(fileName, objectPath, problem), inner)
    {
        FileName = fileName;
        ObjectPath = objectPath;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>Slash-separated names from the root to the object concerned; null for problems of the whole file.</summary>
    public string? ObjectPath { get; }

    public string Problem { get; }

    private static string Compose(string fileName, string? objectPath, string problem) =>
        objectPath is null ? $"{fileName}: {problem}" : $"{fileName}: object \"{objectPath}\": {problem}";
}
