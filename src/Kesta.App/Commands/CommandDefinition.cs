namespace Kesta.App.Commands;

/// <summary>
/// One command of the executable ("run", or a subcommand such as "content build"): its words, its positional
/// arguments, its flags and what runs it. The usage text is made from it, so it cannot drift from what is parsed.
/// </summary>
public sealed record CommandDefinition(string Name, string Summary, IReadOnlyList<string> Positionals, IReadOnlyList<FlagDefinition> Flags, Func<Flags, int> Handler)
{
    /// <summary>Positionals that may be left out are written in brackets ("[SRC]").</summary>
    public int RequiredPositionals => Positionals.Count(p => !p.StartsWith('['));

    /// <summary>"kesta NAME ARGS [--flag VALUE]...", then one line per flag.</summary>
    public string Usage
    {
        get
        {
            var line = "kesta " + Name + string.Concat(Positionals.Select(p => " " + p))
                + string.Concat(Flags.Select(f => (f.Required ? " " + f.UsageText : " [" + f.UsageText + "]") + (f.Repeatable ? "..." : "")));
            int width = Flags.Count == 0 ? 0 : Flags.Max(f => f.UsageText.Length);
            var help = Flags.Select(f => "      " + f.UsageText.PadRight(width) + "  " + f.Help);
            return string.Join("\n", [line, "      " + Summary, .. help]);
        }
    }
}
