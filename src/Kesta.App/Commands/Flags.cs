using System.Globalization;

namespace Kesta.App.Commands;

/// <summary>
/// "--name value" and "--switch" flags of one command, checked against the flags the command declares.
/// Anything undeclared, repeated, or missing its value is a <see cref="UsageException"/>.
/// </summary>
public sealed class Flags
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> repeated = new(StringComparer.Ordinal);
    private readonly List<string> positionals = [];

    private Flags() { }

    /// <param name="args">the command's arguments</param>
    /// <param name="withValue">flags that take a value, without the leading "--"</param>
    /// <param name="switches">flags without a value</param>
    public static Flags Parse(string[] args, IReadOnlyCollection<string> withValue, IReadOnlyCollection<string> switches) =>
        Parse(args, withValue, switches, [], [], 0, 0);

    /// <summary>Parses a command's arguments as its <see cref="CommandDefinition"/> declares them.</summary>
    public static Flags Parse(string[] args, CommandDefinition command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return Parse(args, [.. command.Flags.Where(f => f.Value is not null && !f.Repeatable && !f.OptionalValue).Select(f => f.Name)],
            [.. command.Flags.Where(f => f.Value is null).Select(f => f.Name)],
            [.. command.Flags.Where(f => f.Repeatable).Select(f => f.Name)],
            [.. command.Flags.Where(f => f.OptionalValue).Select(f => f.Name)],
            command.RequiredPositionals, command.Positionals.Count);
    }

    private static Flags Parse(string[] args, IReadOnlyCollection<string> withValue, IReadOnlyCollection<string> switches,
        IReadOnlyCollection<string> repeatable, IReadOnlyCollection<string> optionalValue, int minPositionals, int maxPositionals)
    {
        var flags = new Flags();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                if (flags.positionals.Count >= maxPositionals)
                    throw new UsageException($"unexpected argument \"{a}\"");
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
            if (repeatable.Contains(name))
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
            if (optionalValue.Contains(name))
            {
                if (value is null && i + 1 < args.Length && args[i + 1].Length > 0 && args[i + 1].All(char.IsAsciiDigit))
                    value = args[++i];
                flags.values[name] = value ?? "";
            }
            else if (withValue.Contains(name))
            {
                if (value is null)
                {
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException($"--{name} needs a value");
                    value = args[++i];
                }
                flags.values[name] = value;
            }
            else if (switches.Contains(name))
            {
                if (value is not null)
                    throw new UsageException($"--{name} takes no value");
                flags.values[name] = null;
            }
            else
            {
                throw new UsageException($"unknown flag --{name}");
            }
        }
        if (flags.positionals.Count < minPositionals)
            throw new UsageException("missing argument" + (minPositionals - flags.positionals.Count > 1 ? "s" : ""));
        return flags;
    }

    /// <summary>The arguments that are not flags, in order.</summary>
    public IReadOnlyList<string> Positionals => positionals;

    /// <summary>Every value of a flag that may be given more than once, in order.</summary>
    public IReadOnlyList<string> All(string name) => repeated.TryGetValue(name, out var list) ? list : [];

    public bool Has(string name) => values.ContainsKey(name);

    public string? Text(string name) => values.TryGetValue(name, out var v) ? v : null;

    public int? PositiveInt(string name)
    {
        var text = Text(name);
        if (text is null)
            return null;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new UsageException($"--{name} needs a whole number above 0, not \"{text}\"");
        return v;
    }

    public double? PositiveSeconds(string name)
    {
        var text = Text(name);
        if (text is null)
            return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0) || double.IsInfinity(v))
            throw new UsageException($"--{name} needs a number of seconds above 0, not \"{text}\"");
        return v;
    }
}
