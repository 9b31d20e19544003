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

    /// <summary>
    /// Kept in the order of adding, which is also the order of the usage text. Add keeps the names
    /// unique.
    /// </summary>
    private readonly List<CommandDefinition> commands = [];

    /// <summary>The commands of the executable, with those the entry script runs itself.</summary>
    public static CommandTable Default { get; } = new CommandTable()
        .Add(RunCommand.Definition)
        .Add(ContentDefinitions.Build)
        .Add(ContentDefinitions.Keygen)
        .Add(ServeDefinition.Definition)
        .Add(new CommandDefinition("lua-defs", "Lua language-server definitions of every class and member scripts reach, the entry globals and rapidjson", [],
            [new("out", "DIR", "where the definition files go (made if missing; other files there are kept)", Required: true)],
            flags => WriteLuaDefinitions(flags.Required("out"), Console.Out, Console.Error)))
        .Add(ScriptCommands.Test)
        .Add(ScriptCommands.Build)
        .Add(ScriptCommands.Bench);

    /// <summary>`kesta lua-defs --out DIR`: the editor's view of the binding registry, written as files.</summary>
    public static int WriteLuaDefinitions(string folder, TextWriter output, TextWriter error)
    {
        // Only errors that fit an unusable folder are caught here. Anything else goes up to the
        // caller, and under Run it still ends as a failure exit code.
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

    public CommandTable Add(CommandDefinition command)
    {
        ArgumentNullException.ThrowIfNull(command);
        // A second command of the same name would leave Run with two equally long matches. The
        // comparison is exact, including case.
        if (commands.Exists(c => c.Name == command.Name))
            throw new ArgumentException($"The command \"{command.Name}\" is already in the table.", nameof(command));
        commands.Add(command);
        return this;
    }

    /// <summary>A command without arguments of its own, for small tools and tests.</summary>
    public CommandTable Add(string name, string summary, Func<string[], int> handler)
    {
        // Checked here because the lambda below would hide a null handler until the command was
        // run.
        ArgumentNullException.ThrowIfNull(handler);
        // The brackets mark the positional as optional, so the command may be called with no
        // arguments.
        return Add(new CommandDefinition(name, summary, ["[ARGS]"], [], flags => handler([.. flags.Positionals])));
    }

    /// <summary>The usage text: one block per command.</summary>
    public string UsageText => Usage(commands) + "\n`kesta COMMAND --help` shows one command's; exit codes: 0 done, 1 failed while running, 2 bad command line";

    private static string Usage(IEnumerable<CommandDefinition> some) => "usage:\n" + string.Join("\n", some.Select(c => "  " + c.Usage));

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Length == 0)
        {
            error.WriteLine(UsageText);
            return UsageExitCode;
        }
        // "kesta help content build" is "kesta content build --help".
        if (args[0] == "help")
            args = [.. args[1..], "--help"];
        if (args[0] is "-h" or "--help")
        {
            output.WriteLine(UsageText);
            return 0;
        }
        // The longest declared name that the words start with: "content build" before "content".
        var command = commands.Where(c => Matches(c.Name, args)).OrderByDescending(c => c.Name.Length).FirstOrDefault();
        if (command is null)
        {
            var family = commands.Where(c => c.Name.StartsWith(args[0] + " ", StringComparison.Ordinal)).ToArray();
            if (family.Length == 0)
            {
                error.WriteLine($"kesta: unknown command \"{args[0]}\"; see kesta --help");
                return UsageExitCode;
            }
            if (args.Length > 1 && args[1] is "-h" or "--help")
            {
                output.WriteLine(Usage(family));
                return 0;
            }
            string subs = string.Join(", ", family.Select(c => c.Name[(args[0].Length + 1)..]));
            error.WriteLine(args.Length > 1
                ? $"kesta {args[0]}: unknown subcommand \"{args[1]}\" (one of: {subs})"
                : $"kesta {args[0]} needs a subcommand: {subs}");
            return UsageExitCode;
        }
        string[] rest = args[command.Name.Split(' ').Length..];
        if (Flags.AsksForHelp(rest))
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
            // One line: the usage of a command with many flags would push the reason off the screen.
            error.WriteLine("kesta " + command.Name + ": " + Kesta.Engine.Logging.OneLine.Of(e.Message));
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

    /// <summary>
    /// Unwraps an AggregateException as long as it holds exactly one inner exception, then returns
    /// the result if it is a file, access or data error. Null, including for an aggregate of
    /// several errors, sends Run to its full-text report.
    /// </summary>
    private static Exception? FromOutside(Exception e)
    {
        while (e is AggregateException { InnerExceptions.Count: 1 } one)
            e = one.InnerExceptions[0];
        return e is IOException or UnauthorizedAccessException or InvalidDataException ? e : null;
    }

    private static bool Matches(string name, string[] args)
    {
        var words = name.Split(' ');
        // The length test comes first, so args[i] stays in range: "content" alone cannot match
        // "content build". Words must be equal in full, including case.
        return words.Length <= args.Length && words.Select((w, i) => w == args[i]).All(x => x);
    }
}
