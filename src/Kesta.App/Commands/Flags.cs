using System.Globalization;

namespace Kesta.App.Commands;

/// <summary>
/// "--name value" and "--switch" flags of one command, checked against the flags the command declares.
/// Anything undeclared, repeated, or missing its value is a <see cref="UsageException"/>.
/// </summary>
public sealed class Flags
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    private Flags() { }

    /// <param name="args">the command's arguments</param>
    /// <param name="withValue">flags that take a value, without the leading "--"</param>
    /// <param name="switches">flags without a value</param>
    public static Flags Parse(string[] args, IReadOnlyCollection<string> withValue, IReadOnlyCollection<string> switches)
    {
        var flags = new Flags();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new UsageException($"unexpected argument \"{a}\"");
            string name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            if (flags.values.ContainsKey(name))
                throw new UsageException($"--{name} is given twice");
            if (withValue.Contains(name))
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
        return flags;
    }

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
