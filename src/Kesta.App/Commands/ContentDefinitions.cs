/*
 * Declares the two content subcommands for CommandTable, which parses the words against the
 * declaration before calling its handler; the handler turns the parsed flags into options and
 * returns the command's exit code.
 */
using Kesta.Content.Build;

namespace Kesta.App.Commands;

/// <summary>`kesta content build` and `kesta content keygen`, declared for the one parser and mapped to their options.</summary>
public static class ContentDefinitions
{
    /// <summary>
    /// SRC has no brackets, so a missing one is rejected before the handler runs.
    /// </summary>
    public static readonly CommandDefinition Build = new("content build", "bundles, catalog (signed with --sign-key) and the packaged folder", ["SRC"],
        [
            new("out", "DIR", "where the build goes", Required: true),
            new("sign-key", "KEY", "the private key (PEM) the catalog is signed with"),
            new("sequence", "N", "the catalog's sequence number (default: one above the previous build in DIR when it changed)"),
        ],
        flags => ContentBuildCommand.Run(BuildOptions(flags), Console.Out, Console.Error,
            // "@" makes the path the chunk's file name, so an error reads "PATH:LINE: message".
            (path, text) => Kesta.Lua.LuaEnvironment.CheckSyntax(text, "@" + path)));

    /// <summary>
    /// The null value name makes --force a switch: its presence alone counts, and --force=yes is a
    /// usage error.
    /// </summary>
    public static readonly CommandDefinition Keygen = new("content keygen", "a development key pair for catalog signatures", [],
        [
            new("out", "DIR", "where the key pair goes", Required: true),
            new("force", null, "replace a key pair already there"),
        ],
        flags => ContentKeysCommand.Run(new ContentKeysOptions(flags.Required("out"), flags.Has("force")), Console.Out, Console.Error));

    /// <summary>
    /// Indexing the first positional relies on flags parsed against Build. Without --sequence the
    /// value stays null; "0" or "abc" throws UsageException, which CommandTable.Run turns into exit
    /// code 2.
    /// </summary>
    public static ContentBuildOptions BuildOptions(Flags flags)
    {
        ArgumentNullException.ThrowIfNull(flags);
        return new ContentBuildOptions(flags.Positionals[0], flags.Required("out"))
        {
            SigningKeyFile = flags.Text("sign-key"),
            Sequence = flags.PositiveLong("sequence"),
        };
    }
}
