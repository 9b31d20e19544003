/*
 * Declares the flags of `kesta serve` and maps them to the ServeOptions that ServeCommand.Run
 * receives. Options first checks the content folder and the catalog key file named by flags, so a
 * wrong path ends as a UsageException before the server is run. Paths that come from the --config
 * file are not looked at here, since only that file's name is passed on.
 */
using Kesta.DevServer;

namespace Kesta.App.Commands;

/// <summary>`kesta serve`: the development backend and content host, declared for the one parser and mapped to its options.</summary>
public static class ServeDefinition
{
    /// <summary>
    /// Options reads the flags by these names, so both must change together. The port in the help
    /// text comes from ServeCommand.DefaultPort and follows that constant.
    /// </summary>
    public static readonly CommandDefinition Definition = new("serve", "the development backend and content host (HTTPS on loopback) until Ctrl+C", [],
        [
            new("config", "FILE", "JSON configuration (port, dataDirectory, contentDirectory, contentEnvironment, contentVersion, appHotfix, gameConfig, gameConfigFile, faults); flags win over it"),
            new("port", "N", $"loopback port (default {ServeCommand.DefaultPort}; 0 picks a free one)"),
            new("data", "DIR", "certificate, signing key and user data (default ~/.local/share/kesta/devserver)"),
            new("content", "DIR", "a content build's remote folder, served under /pelvo/ENV/VERSION/"),
            new("env", "NAME", "serve the content under this environment only"),
            new("version", "V", "the content version of the catalog answer (default 1.0.0)"),
            new("catalog-key", "FILE", "the catalog public key (PEM) the content was signed with, for the app settings"),
            new("settings-out", "FILE", "where the app settings go (default DIR/app-settings-PORT.json)"),
        ],
        flags => ServeCommand.Run(Options(flags)));

    public static ServeOptions Options(Flags flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        // A typo in the folder, or a folder that is not a build's remote one, would serve nothing, and every update
        // would fail later, far from the cause.
        if (flags.Text("content") is { } content)
        {
            // Tested before the catalog, so that a mistyped folder is reported as missing and not
            // as lacking a catalog.
            if (!Directory.Exists(content))
                throw new UsageException("--content: no folder " + Path.GetFullPath(content));
            string catalog = Kesta.Content.Catalog.ContentSettings.CatalogFileName;
            string remote = Path.Combine(content, Kesta.Content.Build.ContentBuilder.RemoteFolderName);
            // The catalog file marks a build's remote folder. If `--content OUT` names the build's
            // parent folder, which has no catalog but does contain the remote folder, the message
            // suggests that folder's full path; otherwise it gives the general hint.
            if (!File.Exists(Path.Combine(content, catalog)))
                throw new UsageException("--content: " + Path.GetFullPath(content) + " holds no " + catalog
                    + (Directory.Exists(remote) ? "; did you mean its remote folder, " + Path.GetFullPath(remote) + "?" : "; give a content build's remote folder (OUT/remote)"));
        }
        // Only the file's existence is tested; its content is not read here.
        if (flags.Text("catalog-key") is { } key && !File.Exists(key))
            throw new UsageException("--catalog-key: no file " + Path.GetFullPath(key));
        // Paths are passed on as typed, relative ones included; the full paths above serve only
        // the messages.
        return new ServeOptions
        {
            ConfigFile = flags.Text("config"),
            Port = flags.Port("port"),
            DataDirectory = flags.Text("data"),
            ContentDirectory = flags.Text("content"),
            ContentEnvironment = flags.Text("env"),
            ContentVersion = flags.Text("version"),
            CatalogKeyFile = flags.Text("catalog-key"),
            SettingsFile = flags.Text("settings-out"),
        };
    }
}
