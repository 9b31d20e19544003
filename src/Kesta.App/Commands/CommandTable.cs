namespace Kesta.App.Commands;

/// <summary>
/// The commands of the `kesta` executable. A new command is one <see cref="Add"/> line in <see cref="Default"/>.
/// Exit codes: 0 success, 1 failure while running, 2 bad command line.
/// </summary>
public sealed class CommandTable
{
    public const int UsageExitCode = 2;
    public const int FailureExitCode = 1;

    private readonly List<(string Name, string Usage, Func<string[], int> Handler)> commands = [];

    /// <summary>The commands of the executable.</summary>
    public static CommandTable Default { get; } = new CommandTable()
        .Add("run", RunCommand.Usage, RunCommand.Execute)
        .Add("content", "content build SRC --out DIR [--sign-key KEY] [--sequence N] | content keygen --out DIR",
            args => ContentCommand(args))
        .Add("serve", "serve [--port N] [--content DIR] [--data DIR] [--config FILE] (see kesta serve --help)",
            Kesta.DevServer.ServeCommand.Run);

    private static int ContentCommand(string[] args) => args.FirstOrDefault() switch
    {
        "build" => Kesta.Content.Build.ContentBuildCommand.Run(args[1..], Console.Out, Console.Error),
        "keygen" => Kesta.Content.Build.ContentKeysCommand.Run(args[1..], Console.Out, Console.Error),
        _ => throw new UsageException("content needs a subcommand: build or keygen"),
    };

    public CommandTable Add(string name, string usage, Func<string[], int> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (commands.Exists(c => c.Name == name))
            throw new ArgumentException($"The command \"{name}\" is already in the table.", nameof(name));
        commands.Add((name, usage, handler));
        return this;
    }

    /// <summary>The usage text: one block per command.</summary>
    public string UsageText => "usage:\n" + string.Join("\n", commands.Select(c => "  kesta " + c.Usage));

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            (args.Length == 0 ? error : output).WriteLine(UsageText);
            return args.Length == 0 ? UsageExitCode : 0;
        }
        var entry = commands.Find(c => c.Name == args[0]);
        if (entry.Handler is null)
        {
            error.WriteLine($"kesta: unknown command \"{args[0]}\"");
            error.WriteLine(UsageText);
            return UsageExitCode;
        }
        try
        {
            return entry.Handler(args[1..]);
        }
        catch (UsageException e)
        {
            error.WriteLine("kesta " + entry.Name + ": " + e.Message);
            error.WriteLine("usage: kesta " + entry.Usage);
            return UsageExitCode;
        }
        catch (Exception e)
        {
            // A failure while running is not a usage problem: the full text helps, the usage would not.
            error.WriteLine("kesta " + entry.Name + ": failed: " + e);
            return FailureExitCode;
        }
    }
}
