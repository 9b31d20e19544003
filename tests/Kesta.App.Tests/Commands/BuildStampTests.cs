using System.Diagnostics;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>
/// When the entry script builds. A scratch clone of the repository with this tree's script, and a stand-in for the
/// SDK on the PATH that logs each command and writes what a build writes (outputs in bin/ and obj/, which change the
/// project folders' times): the script must build exactly when an input file was edited, added, removed or renamed.
/// </summary>
public sealed class BuildStampTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kesta-build-stamp").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Clone => Path.Combine(dir, "clone");

    private string Log => Path.Combine(dir, "dotnet.log");

    private const string FakeDotnet = """
        #!/usr/bin/env bash
        echo "$*" >>"$KESTA_FAKE_DOTNET_LOG"
        case "$1" in
          restore) ;;
          build)
            mkdir -p src/Kesta.App/bin/Release/net10.0 src/Kesta.Engine/obj tests/Kesta.App.Tests/bin
            touch src/Kesta.App/bin/Release/net10.0/kesta.dll src/Kesta.Engine/obj/project.assets.json tests/Kesta.App.Tests/bin/out.dll
            for p in tests/*/*.csproj; do
              n=$(basename "$p" .csproj); mkdir -p "tests/$n/bin/Release/net10.0"; touch "tests/$n/bin/Release/net10.0/$n.dll"
            done
            echo "  Kesta.App -> $PWD/src/Kesta.App/bin/Release/net10.0/kesta.dll" ;;
          *.dll) printf '=== TEST EXECUTION SUMMARY ===\n   %s  Total: 1, Errors: 0, Failed: 0, Skipped: 0, Not Run: 0, Time: 0.001s\n' "${1%.dll}" ;;
        esac
        """;

    private (int Builds, string Stderr) Kesta(params string[] args)
    {
        File.WriteAllText(Log, "");
        var info = new ProcessStartInfo("bash") { WorkingDirectory = Clone, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("kesta");
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["PATH"] = Path.Combine(dir, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["KESTA_NATIVE"] = "0";
        info.Environment["KESTA_FAKE_DOTNET_LOG"] = Log;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "kesta did not finish");
        Assert.True(process.ExitCode == 0, $"kesta {string.Join(' ', args)}: exit {process.ExitCode}\n{stdout.Result}{stderr}");
        return (File.ReadAllLines(Log).Count(l => l.StartsWith("build ", StringComparison.Ordinal)), stderr);
    }

    /// <summary>The clone (committed files only) with this tree's script, and the stand-in SDK first on the PATH.</summary>
    private void MakeClone()
    {
        Run("git", dir, "clone", "--quiet", "--no-hardlinks", KestaProcess.RepositoryRoot, Clone);
        File.Copy(Path.Combine(KestaProcess.RepositoryRoot, "kesta"), Path.Combine(Clone, "kesta"), overwrite: true);
        Directory.CreateDirectory(Path.Combine(dir, "bin"));
        string dotnet = Path.Combine(dir, "bin", "dotnet");
        File.WriteAllText(dotnet, FakeDotnet.Replace("\r", "", StringComparison.Ordinal) + "\n");
        Run("chmod", dir, "+x", dotnet);
    }

    private static void Run(string program, string cwd, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string err = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + " " + string.Join(' ', args) + ": " + err);
    }

    [Fact]
    public void The_script_builds_only_when_an_input_file_was_edited_added_removed_or_renamed()
    {
        MakeClone();

        string added = Path.Combine(Clone, "src", "Kesta.Engine", "Added.cs");
        string edited = Path.Combine(Clone, "src", "Kesta.Engine", "Kesta.Engine.csproj");
        var steps = new (string What, Action Change, string[] Command, int Builds)[]
        {
            ("first build", () => { }, ["build"], 1),
            ("run after build", () => { }, ["run", "--headless"], 0),
            ("test after build", () => { }, ["test"], 0),
            ("add a file", () => File.WriteAllText(added, "// added\n"), ["run"], 1),
            ("nothing changed", () => { }, ["test"], 0),
            ("edit a file, same size", () => File.WriteAllText(added, "// edit!\n"), ["test"], 1),
            ("remove a file", () => File.Delete(added), ["run"], 1),
            ("edit a project file", () => File.AppendAllText(edited, "\n"), ["test"], 1),
            ("rename a file", () => File.Move(edited, edited + ".renamed"), ["run"], 1),
            ("content is not a build input", () => File.AppendAllText(Path.Combine(Clone, "content", "added.txt"), "x"), ["run"], 0),
            ("build always builds", () => { }, ["build"], 1),
        };
        foreach (var step in steps)
        {
            step.Change();
            var (builds, stderr) = Kesta(step.Command);
            Assert.True(builds == step.Builds, $"{step.What}: {builds} builds, expected {step.Builds}\n{stderr}");
        }
    }

    [Fact]
    public void A_build_says_what_it_is_doing_step_by_step_with_times()
    {
        MakeClone();

        var lines = Kesta("build").Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("kesta: building (Release)", lines[0]);
        Assert.Matches(@"^kesta:   restore \d+\.\d s$", lines[1]);
        Assert.Matches(@"^kesta:   Kesta\.App built at \d+\.\d s$", lines[2]);
        Assert.Matches(@"^kesta:   compile \d+\.\d s$", lines[3]);
        Assert.Matches(@"^kesta: built in \d+\.\d s$", lines[^1]);
    }
}
