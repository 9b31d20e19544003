using System.Globalization;
using System.Numerics;

namespace Kesta.App.Commands;

/// <summary>
/// "--name value" and "--switch" flags of one command, checked against the flags the command declares.
/// Anything undeclared, repeated, or missing its value is a <see cref="UsageException"/>.
/// </summary>
public sealed class Flags
{
    /// <summary>
    /// A switch is stored with a null value, so the presence of the key, not its value, tells
    /// whether a flag was given.
    /// </summary>
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> repeated = new(StringComparer.Ordinal);
    private readonly List<string> positionals = [];

    private Flags() { }

    /// <summary>Whether the arguments ask for the command's usage rather than for the command.</summary>
    public static bool AsksForHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>Parses a command's arguments as its <see cref="CommandDefinition"/> declares them.</summary>
    public static Flags Parse(string[] args, CommandDefinition command)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(command);
        // Only on the errors that the declared flags and arguments explain.
        string seeHelp = "; see kesta " + command.Name + " --help";
        var flags = new Flags();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                if (flags.positionals.Count >= command.Positionals.Count)
                    throw new UsageException($"unexpected argument \"{a}\"" + seeHelp);
                flags.positionals.Add(a);
                continue;
            }
            string name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            var flag = command.Flags.FirstOrDefault(f => f.Name == name)
                ?? throw new UsageException(name == "help" ? "--help takes no value" : $"unknown flag --{name}" + seeHelp);
            if (flag.Repeatable)
            {
                if (value is null)
                {
                    if (i + 1 >= args.Length)
                        throw new UsageException($"--{name} needs a value");
                    value = args[++i];
                }
                if (!flags.repeated.TryGetValue(name, out var list))
                    flags.repeated[name] = list = [];
                list.Add(value);
                continue;
            }
            if (flags.values.ContainsKey(name))
                throw new UsageException($"--{name} is given twice");
            if (flag.OptionalValue)
            {
                if (value is null && i + 1 < args.Length && args[i + 1].Length > 0 && args[i + 1].All(char.IsAsciiDigit))
                    value = args[++i];
                flags.values[name] = value ?? "";
            }
            else if (flag.Value is not null)
            {
                if (value is null)
                {
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"--{name} needs a value");
                    value = args[++i];
                }
                flags.values[name] = value;
            }
            else
            {
                if (value is not null)
                    throw new UsageException($"--{name} takes no value");
                flags.values[name] = null;
            }
        }
        int missing = command.RequiredPositionals - flags.positionals.Count;
        if (missing > 0)
            throw new UsageException("missing " + string.Join(" ", command.Positionals.Skip(flags.positionals.Count).Take(missing)) + seeHelp);
        foreach (var required in command.Flags.Where(f => f.Required && !flags.values.ContainsKey(f.Name)))
            throw new UsageException($"--{required.Name} is required");
        return flags;
    }

    /// <summary>The arguments that are not flags, in order.</summary>
    public IReadOnlyList<string> Positionals => positionals;

    /// <summary>Every value of a flag that may be given more than once, in order.</summary>
    public IReadOnlyList<string> All(string name) => repeated.TryGetValue(name, out var list) ? list : [];

    /// <summary>
    /// False for a repeatable flag even when it was given, since those values are reached through
    /// All.
    /// </summary>
    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>
    /// Null both for a flag that was not given and for a switch that was; Has tells these apart.
    /// </summary>
    public string? Text(string name) => values.TryGetValue(name, out var v) ? v : null;

    /// <summary>The value of a flag the command declares as required; the parser has made sure it is there.</summary>
    public string Required(string name) => Text(name) ?? throw new UsageException("--" + name + " is required");

    public int? PositiveInt(string name) => Positive<int>(name);

    public long? PositiveLong(string name) => Positive<long>(name);

    private T? Positive<T>(string name) where T : struct, IBinaryInteger<T>
    {
        var text = Text(name);
        if (text is null)
            return null;
        if (!T.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out T v) || v <= T.Zero)
            throw new UsageException($"--{name} needs a whole number above 0, not \"{text}\"");
        return v;
    }

    /// <summary>A TCP port, 0 to 65535 (0: the system picks a free one).</summary>
    public int? Port(string name)
    {
        var text = Text(name);
        if (text is null)
            return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new UsageException($"--{name} needs a port from 0 to 65535, not \"{text}\"");
        return port;
    }

    public double? PositiveSeconds(string name)
    {
        var text = Text(name);
        if (text is null)
            return null;
        // Written as !(v > 0) so that NaN, which compares false with everything, is refused too.
        // Exponents pass: "1e-2" gives 0.01.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0) || double.IsInfinity(v))
            throw new UsageException($"--{name} needs a number of seconds above 0, not \"{text}\"");
        return v;
    }
}
