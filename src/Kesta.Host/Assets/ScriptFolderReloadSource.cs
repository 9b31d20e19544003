using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Content.Bundles;
using Kesta.Engine.Platform;

using Kesta.Host.Scripting;
namespace Kesta.Host.Assets;

/// <summary>
/// Reloads from a content source folder run with no content host: the folder is built again (only when a file
/// changed) into the run's build folder, and the scripts are read straight out of the built bundles. A restart opens
/// the new build as the game's content.
/// </summary>
public sealed class ScriptFolderReloadSource : IScriptReloadSource
{
    private readonly EngineRuntime runtime;
    private readonly string sourceFolder;
    private readonly string workFolder;
    private readonly Action<ContentRuntime> contentOpened;

    /// <param name="runtime">the engine whose dispatcher gets the results</param>
    /// <param name="sourceFolder">the content source (with its manifest)</param>
    /// <param name="workFolder">the folder the boot built it into (see <see cref="LocalContent.Open"/>)</param>
    /// <param name="contentOpened">takes the content a restart opened; the previous one is the caller's to dispose</param>
    public ScriptFolderReloadSource(EngineRuntime runtime, string sourceFolder, string workFolder, Action<ContentRuntime> contentOpened)
    {
        this.runtime = runtime;
        this.sourceFolder = Path.GetFullPath(sourceFolder);
        this.workFolder = workFolder;
        this.contentOpened = contentOpened;
    }

    private string BuildFolder => Path.Combine(workFolder, "content-build");

    public void Refresh(Action<IReadOnlyDictionary<string, ReloadScript>?, string?> done)
    {
        Task.Run(() =>
        {
            try
            {
                string build = LocalContent.BuildIfChanged(sourceFolder, BuildFolder, signingKeyPem: null, TextWriter.Null);
                var scripts = ReadScripts(Path.Combine(build, ContentBuilder.RemoteFolderName));
                runtime.Dispatcher.Post(() => done(scripts, null));
            }
            catch (Exception e) when (e is ContentException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                runtime.Dispatcher.Post(() => done(null, "the content does not build: " + e.Message));
            }
        });
    }

    /// <summary>Every script in the build's bundles by module name (the file name without its extension).</summary>
    internal static Dictionary<string, ReloadScript> ReadScripts(string bundleFolder)
    {
        var scripts = new Dictionary<string, ReloadScript>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(bundleFolder, "*.bundle").Order(StringComparer.Ordinal))
        {
            byte[] data = File.ReadAllBytes(file);
            foreach (var (address, (offset, length)) in BundleFile.ReadTable(data, file))
            {
                if (address.EndsWith(".lua", StringComparison.Ordinal))
                    scripts.TryAdd(Path.GetFileNameWithoutExtension(address), new ReloadScript(address, data.AsSpan(offset, length).ToArray()));
            }
        }
        return scripts;
    }

    public void BeforeRestart() =>
        contentOpened(LocalContent.Open(runtime, sourceFolder, workFolder));
}
