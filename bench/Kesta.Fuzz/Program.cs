using System.Globalization;
using Kesta.Fuzz;

const string Usage = """
    usage: Kesta.Fuzz PARSER|all [--seconds N] [--seed N] [--hang-seconds N] [--repo DIR]
           Kesta.Fuzz PARSER --replay BASE64
           Kesta.Fuzz list
      Damages real inputs and feeds them to PARSER for N seconds (default 60; "all" runs every parser in turn).
      Any exception other than the parser's own error type, a refusal that spans lines or does not name the file,
      or one input running longer than the hang limit (default 10 s) is a finding: its input is printed in base64
      and the exit code is 1. --replay runs one such input again and prints what happened.
    """;

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
if (args[0] == "list")
{
    foreach (var t in FuzzTargets.All)
        Console.WriteLine($"{t.Name,-18} {t.Description}");
    return 0;
}

double seconds = 60;
int seed = Environment.TickCount;
double hangSeconds = 10;
string? repo = null;
string? replay = null;
for (int i = 1; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--seconds":
                seconds = double.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--seed":
                seed = int.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--hang-seconds":
                hangSeconds = double.Parse(Value(), CultureInfo.InvariantCulture);
                break;
            case "--repo":
                repo = Value();
                break;
            case "--replay":
                replay = Value();
                break;
            default:
                throw new ArgumentException($"unknown argument: {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine("Kesta.Fuzz: " + e.Message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}

var targets = args[0] == "all" ? FuzzTargets.All : FuzzTargets.Find(args[0]) is { } one ? [one] : null;
if (targets is null)
{
    Console.Error.WriteLine($"Kesta.Fuzz: no parser \"{args[0]}\" (known: {string.Join(", ", FuzzTargets.All.Select(t => t.Name))})");
    return 2;
}

using var workspace = new FuzzWorkspace(repo);
if (replay is not null)
{
    var input = Convert.FromBase64String(replay);
    try
    {
        string? outcome = targets[0].Create(workspace)(input);
        Console.WriteLine(outcome is null ? "accepted" : "refused: " + outcome);
        return 0;
    }
    catch (Exception e)
    {
        Console.WriteLine("finding: " + e);
        return 1;
    }
}

foreach (var target in targets)
{
    var result = FuzzRun.Run(target, workspace, TimeSpan.FromSeconds(seconds), seed, TimeSpan.FromSeconds(hangSeconds), Console.WriteLine);
    Console.WriteLine(
        $"{result.Target}: {result.Inputs} inputs in {result.Elapsed.TotalSeconds:0} s from {result.Seeds} seeds " +
        $"({result.Accepted} accepted, {result.Refused} refused), {(result.Finding is null ? 0 : 1)} findings, seed {seed}");
    if (result.Finding is { } finding)
    {
        Console.WriteLine($"{result.Target}: FINDING ({finding.Kind}): {finding.Detail}");
        Console.WriteLine($"{result.Target}: input ({finding.Input.Length} bytes, base64): {Convert.ToBase64String(finding.Input)}");
        return 1;
    }
}
return 0;
