using System.Security.Cryptography;
using System.Text;
using Kesta.Content;
using Kesta.Content.Build;
using Kesta.Content.Bundles;
using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Kesta.DevServer;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Host.Net;

namespace Kesta.Fuzz;

/// <summary>Every parser of outside or stored input, with the real files its seeds come from.</summary>
public static class FuzzTargets
{
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("catalog", "content catalog (catalog.json), ContentCatalog.Parse", Catalogs, _ => bytes =>
        {
            try
            {
                ContentCatalog.Parse(bytes, "catalog.json");
                return null;
            }
            catch (ContentException e)
            {
                return Refusal.Checked(e, "catalog.json");
            }
        }),
        new("bundle", "bundle entry table, BundleFile.ReadTable", Bundles, _ => bytes =>
        {
            try
            {
                foreach (var (offset, length) in BundleFile.ReadTable(bytes, "x.bundle").Values)
                    bytes.AsSpan(offset, length).IndexOf((byte)0);
                return null;
            }
            catch (ContentException e)
            {
                return Refusal.Checked(e, "x.bundle");
            }
        }),
        new("content-settings", "content build settings (settings.json), ContentSettings.Parse", ContentSettingsFiles, _ => bytes =>
        {
            try
            {
                ContentSettings.Parse(bytes, ContentSettings.FileName).ResolveRemoteLoadPath(_ => "https://127.0.0.1/");
                return null;
            }
            catch (ContentException e)
            {
                return Refusal.Checked(e, ContentSettings.FileName);
            }
        }),
        new("app-settings", "app settings file (run --settings FILE), BackendSettings.Load", AppSettingsFiles, ws =>
        {
            string path = ws.Scratch("app-settings.json");
            return bytes =>
            {
                File.WriteAllBytes(path, bytes);
                try
                {
                    BackendSettings.Load(path);
                    return null;
                }
                catch (InvalidDataException e)
                {
                    return Refusal.Checked(e, path);
                }
            };
        }),
        new("serve-config", "serve command configuration (serve --config FILE), ServeConfig.Load and ApplyTo", ServeConfigs, ws =>
        {
            string path = ws.Scratch("serve-config.json");
            File.WriteAllText(ws.Scratch("game-config.json"), "{\"levels\": [1]}");
            return bytes =>
            {
                File.WriteAllBytes(path, bytes);
                try
                {
                    ServeConfig.Load(path).ApplyTo(new DevServerOptions(), ws.Folder);
                    return null;
                }
                catch (InvalidDataException e)
                {
                    return Refusal.Checked(e, path);
                }
            };
        }),
        new("input", "recorded pointer input (run --input FILE), InputRecording.Parse", Replays, _ => bytes =>
        {
            try
            {
                InputRecording.Parse(Encoding.UTF8.GetString(bytes), "replay.jsonl");
                return null;
            }
            catch (InvalidDataException e)
            {
                return Refusal.Checked(e, "replay.jsonl:");
            }
        }),
        new("device-profile", "device profile (run --device FILE), DeviceProfile.Parse", Profiles, _ => bytes =>
        {
            try
            {
                DeviceProfile.Parse(Encoding.UTF8.GetString(bytes), "profile.json");
                return null;
            }
            catch (FormatException e)
            {
                return Refusal.Checked(e, "profile.json");
            }
        }),
        new("cache-state", "the cache's state.json, BundleCache.ReadState (null: no usable state)", CacheStates, ws =>
        {
            var cache = new BundleCache(ws.Scratch("cache"));
            string path = Path.Combine(cache.Root, "state.json");
            return bytes =>
            {
                File.WriteAllBytes(path, bytes);
                var state = cache.ReadState();
                if (state is null)
                    return "no usable state";
                if (state.AppBuild is null || state.CatalogHash is null || state.CatalogVersion is null)
                    throw new FuzzFindingException("a state with a missing member was taken as usable");
                return null;
            };
        }),
    ];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static List<byte[]> Catalogs(FuzzWorkspace ws) =>
        ws.ContentBuilds.SelectMany(b => new[]
        {
            Path.Combine(b, ContentBuilder.RemoteFolderName, ContentSettings.CatalogFileName),
            Path.Combine(b, ContentBuilder.PackagedFolderName, ContentSettings.CatalogFileName),
        }).Where(File.Exists).Select(File.ReadAllBytes).ToList();

    // The table is at the start: small bundles let mutations reach it more often per second.
    private static List<byte[]> Bundles(FuzzWorkspace ws) =>
        ws.ContentBuilds.SelectMany(b => Directory.EnumerateFiles(Path.Combine(b, ContentBuilder.RemoteFolderName), "*.bundle"))
            .Select(f => new FileInfo(f)).OrderBy(f => f.Length).Take(6).Select(f => File.ReadAllBytes(f.FullName)).ToList();

    private static List<byte[]> ContentSettingsFiles(FuzzWorkspace ws) =>
        ws.ContentBuilds.Select(b => Path.Combine(b, ContentBuilder.PackagedFolderName, ContentSettings.FileName))
            .Where(File.Exists).Select(File.ReadAllBytes).ToList();

    // Written by the development server's own writer, once with the catalog key inline and once as a file.
    private static List<byte[]> AppSettingsFiles(FuzzWorkspace ws)
    {
        using var catalogKey = System.Security.Cryptography.RSA.Create(2048);
        using var backendKey = System.Security.Cryptography.RSA.Create(1024);
        string pem = catalogKey.ExportSubjectPublicKeyInfoPem();
        File.WriteAllText(ws.Scratch("catalog-key.pem"), pem);
        var seeds = new List<byte[]>();
        foreach (var key in new[] { pem, "catalog-key.pem" })
        {
            var settings = new DevSettings
            {
                TestBackendAddress = "https://127.0.0.1:5443",
                ProductionBackendAddress = "https://127.0.0.1:5443",
                ContentBaseAddress = "https://127.0.0.1:5443",
                BackendPublicKey = Convert.ToBase64String(backendKey.ExportSubjectPublicKeyInfo()),
                CatalogPublicKey = key,
                PinnedCertificates = [Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))],
            };
            string path = ws.Scratch("seed-settings.json");
            settings.Write(path);
            seeds.Add(File.ReadAllBytes(path));
        }
        return seeds;
    }

    private static List<byte[]> ServeConfigs(FuzzWorkspace ws) => [File.ReadAllBytes(Path.Combine(ws.SeedFolder, "serve-config.json"))];

    private static List<byte[]> Replays(FuzzWorkspace ws) =>
        Directory.EnumerateFiles(ws.SeedFolder, "*.jsonl")
            .Concat(Directory.EnumerateFiles(Path.Combine(ws.RepositoryRoot, "tests"), "*.jsonl", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    private static List<byte[]> Profiles(FuzzWorkspace ws) =>
        Directory.EnumerateFiles(Path.Combine(ws.RepositoryRoot, "src", "Kesta.App", "profiles"), "*.json")
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    private static List<byte[]> CacheStates(FuzzWorkspace ws)
    {
        var cache = new BundleCache(ws.Scratch("seed-cache"));
        cache.WriteState(new CacheState("1.0.0+3f2a9c1", new string('a', 32), "1.0.0"));
        return [File.ReadAllBytes(Path.Combine(cache.Root, "state.json"))];
    }
}
