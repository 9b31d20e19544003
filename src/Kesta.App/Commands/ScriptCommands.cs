namespace Kesta.App.Commands;

/// <summary>
/// The commands the entry script runs itself, since they build or test this executable: declared here all the same,
/// so that the usage lists them and the script's own help is this executable's.
/// </summary>
public static class ScriptCommands
{
    public static readonly CommandDefinition Test = new("test",
        "build when a source changed, then run every test (or those a dotnet test filter picks); ends with \"N passed, N failed\"",
        ["[FILTER]"],
        [new("no-build", null, "run the last build's tests as they are, even with sources changed since")],
        _ => ThroughScript("test"));

    public static readonly CommandDefinition Build = new("build",
        "build every project and the native executable (KESTA_NATIVE=0 leaves it out), saying what it does as it goes", [], [],
        _ => ThroughScript("build"));

    public static readonly CommandDefinition Bench = new("bench", "benchmarks (BenchmarkDotNet arguments follow; see bench/README.md)", [], [],
        _ => ThroughScript("bench"));

    private static int ThroughScript(string name) =>
        throw new UsageException($"this runs through the entry script: ./kesta {name}");
}
