using Kesta.Content.Build;

namespace Kesta.Fuzz;

/// <summary>
/// A scratch folder for one run (targets that read files write each input there) and the real files the seeds come
/// from: the repository's sample content, built once per run, its device profiles and recordings.
/// </summary>
public sealed class FuzzWorkspace : IDisposable
{
    private string? buildFolder;

    public FuzzWorkspace(string? repositoryRoot = null)
    {
        RepositoryRoot = repositoryRoot ?? FindRepositoryRoot();
        Folder = Directory.CreateTempSubdirectory("kesta-fuzz-").FullName;
    }

    public string RepositoryRoot { get; }

    public string Folder { get; }

    public string SeedFolder => Path.Combine(AppContext.BaseDirectory, "seeds");

    /// <summary>The sample content (content/ and every examples/ folder) built into this workspace, once.</summary>
    public IReadOnlyList<string> ContentBuilds
    {
        get
        {
            if (buildFolder is null)
            {
                string root = Path.Combine(Folder, "builds");
                var sources = new[] { Path.Combine(RepositoryRoot, "content") }
                    .Concat(Directory.Exists(Path.Combine(RepositoryRoot, "examples"))
                        ? Directory.EnumerateDirectories(Path.Combine(RepositoryRoot, "examples")).Order(StringComparer.Ordinal)
                        : []);
                foreach (var source in sources.Where(s => File.Exists(Path.Combine(s, "manifest.json"))))
                    ContentBuilder.Build(source, Path.Combine(root, Path.GetFileName(source)), signingKeyPem: null, TextWriter.Null);
                buildFolder = root;
            }
            return Directory.EnumerateDirectories(buildFolder).Order(StringComparer.Ordinal).ToList();
        }
    }

    public string Scratch(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder left in the temporary directory is harmless.
        }
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository (Kesta.slnx) was not found above " + AppContext.BaseDirectory + "; pass --repo DIR");
    }
}
