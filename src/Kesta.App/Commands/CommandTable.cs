namespace Kesta.App.Commands;

/// <summary>
/// The commands of the `kesta` executable, each declared once as a <see cref="CommandDefinition"/>: the one parser reads
/// every command line from these declarations and the usage text is made from them.
/// Exit codes: 0 success, 1 failure while running, 2 bad command line.
/// </summary>
public sealed class CommandTable
{
    public const int UsageExitCode = 2;
    public const int FailureExitCode = 1;

    private readonly List<CommandDefinition> commands = [];

    /// <summary>The commands of the executable.</summary>
    public static CommandTable Default { get; } = new CommandTable()
        .Add(RunCommand.Definition)
        .Add(new CommandDefinition("content build", "bundles, catalog (signed with --sign-key) and the packaged folder", ["SRC"],
            [
                new("out", "DIR", "where the build goes", Required: true),
                new("sign-key", "KEY", "the private key (PEM) the catalog is signed with"),
                new("sequence", "N", "the catalog's sequence number (default: one above the previous build in DIR when it changed)"),
            ],
            flags => Kesta.Content.Build.ContentBuildCommand.Run(
                [flags.Positionals[0], "--out", Required(flags, "out"), .. Optional(flags, "sign-key"), .. Optional(flags, "sequence")], Console.Out, Console.Error,
                // "@" makes the path the chunk's file name, so an error reads "PATH:LINE: message".
                (path, text) => Kesta.Lua.LuaEnvironment.CheckSyntax(text, "@" + path))))
        .Add(new CommandDefinition("content keygen", "a development key pair for catalog signatures", [],
            [new("out", "DIR", "where the key pair goes", Required: true), new("force", null, "replace a key pair already there")],
            flags => Kesta.Content.Build.ContentKeysCommand.Run(
                ["--out", Required(flags, "out"), .. flags.Has("force") ? new[] { "--force" } : []], Console.Out, Console.Error)))
        .Add(ServeDefinition.Definition)
        .Add(new CommandDefinition("lua-defs", "Lua language-server definitions of every class and member scripts reach, the entry globals and rapidjson", [],
            [new("out", "DIR", "where the definition files go (made if missing; other files there are kept)", Required: true)],
            flags => WriteLuaDefinitions(Required(flags, "out"), Console.Out, Console.Error)))
        .Add(new CommandDefinition("bench", "benchmarks (BenchmarkDotNet arguments follow; see bench/README.md); run by ./kesta itself", [], [],
            _ => throw new UsageException("benchmarks run through the script: ./kesta bench [BenchmarkDotNet arguments]")));

    /// <summary>`kesta lua-defs --out DIR`: the editor's view of the binding registry, written as files.</summary>
    public static int WriteLuaDefinitions(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            var files = Kesta.Host.Bindings.ScriptDefinitions.Generate(Kesta.Host.Bindings.HostBindings.Registry);
            foreach (var path in Kesta.Lua.Binding.LuaDefinitions.Write(files, folder))
                output.WriteLine("kesta: wrote " + path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine("kesta lua-defs: the definitions cannot be written to " + folder + ": " + e.Message);
            return FailureExitCode;
        }
    }

    private static string Required(Flags flags, string name) =>
        flags.Text(name) ?? throw new UsageException("--" + name + " is required");

    private static string[] Optional(Flags flags, string name) => flags.Text(name) is { } v ? ["--" + name, v] : [];

    public CommandTable Add(CommandDefinition command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (commands.Exists(c => c.Name == command.Name))
            throw new ArgumentException($"The command \"{command.Name}\" is already in the table.", nameof(command));
        commands.Add(command);
        return this;
    }

    /// <summary>A command without arguments of its own, for small tools and tests.</summary>
    public CommandTable Add(string name, string summary, Func<string[], int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Add(new CommandDefinition(name, summary, ["[ARGS]"], [], flags => handler([.. flags.Positionals])));
    }

    /// <summary>The usage text: one block per command.</summary>
    public string UsageText => "usage:\n" + string.Join("\n", commands.Select(c => "  " + c.Usage));

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            (args.Length == 0 ? error : output).WriteLine(UsageText);
            return args.Length == 0 ? UsageExitCode : 0;
        }
        // The longest declared name that the words start with: "content build" before "content".
        var command = commands.Where(c => Matches(c.Name, args)).OrderByDescending(c => c.Name.Length).FirstOrDefault();
        if (command is null)
        {
            var family = commands.Where(c => c.Name.StartsWith(args[0] + " ", StringComparison.Ordinal)).ToArray();
            if (family.Length > 0)
            {
                string subs = string.Join(", ", family.Select(c => c.Name[(args[0].Length + 1)..]));
                error.WriteLine(args.Length > 1
                    ? $"kesta {args[0]}: unknown subcommand \"{args[1]}\" (one of: {subs})"
                    : $"kesta {args[0]} needs a subcommand: {subs}");
            }
            else
            {
                error.WriteLine($"kesta: unknown command \"{args[0]}\"");
            }
            error.WriteLine(UsageText);
            return UsageExitCode;
        }
        string[] rest = args[command.Name.Split(' ').Length..];
        if (rest is ["-h" or "--help"])
        {
            output.WriteLine("usage: " + command.Usage);
            return 0;
        }
        try
        {
            return command.Handler(Flags.Parse(rest, command));
        }
        catch (UsageException e)
        {
            error.WriteLine("kesta " + command.Name + ": " + e.Message);
            error.WriteLine("usage: " + command.Usage);
            return UsageExitCode;
        }
        catch (Exception e) when (FromOutside(e) is { } outside)
        {
            // A file or folder that cannot be used is the user's to fix, and its message says what it is.
            error.WriteLine("kesta " + command.Name + ": failed: " + Kesta.Engine.Logging.OneLine.Of(outside.Message));
            return FailureExitCode;
        }
        catch (Exception e)
        {
            // A failure while running is not a usage problem: the full text helps, the usage would not.
            error.WriteLine("kesta " + command.Name + ": failed: " + e);
            return FailureExitCode;
        }
    }

    private static Exception? FromOutside(Exception e)
    {
        while (e is AggregateException { InnerExceptions.Count: 1 } one)
            e = one.InnerExceptions[0];
        return e is IOException or UnauthorizedAccessException or InvalidDataException ? e : null;
    }

    private static bool Matches(string name, string[] args)
    {
        var words = name.Split(' ');
        return words.Length <= args.Length && words.Select((w, i) => w == args[i]).All(x => x);
    }
}
