using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>The entry script's own commands answer --help and bad flags as the executable does, and do nothing else.</summary>
public sealed class ScriptHelpTests
{
    // Well under a build or a test run: either would mean the help started the command.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(new[] { "build", "--help" }, "usage: kesta build")]
    [InlineData(new[] { "test", "--help" }, "usage: kesta test [FILTER] [--no-build]")]
    [InlineData(new[] { "test", "SomeFilter", "-h" }, "usage: kesta test")]
    [InlineData(new[] { "bench", "--help" }, "usage: kesta bench")]
    [InlineData(new[] { "content", "--help" }, "kesta content keygen --out DIR")]
    [InlineData(new[] { "--help" }, "kesta test [FILTER] [--no-build]", "kesta build", "kesta serve [--config FILE]")]
    public void Help_prints_the_usage_without_building_or_testing(string[] args, params string[] expected)
    {
        var run = KestaProcess.RunScript(Timeout, args);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Stdout}{run.Stderr}");
        foreach (var text in expected)
            Assert.Contains(text, run.Stdout);
        // "kesta: building" from a build, the counts from a test run.
        Assert.Equal("", run.Stderr);
        Assert.DoesNotMatch(@"\d+ passed, \d+ failed", run.Stdout);
    }

    [Theory]
    [InlineData(new[] { "build", "--bogus" }, "kesta build: unknown flag --bogus; see kesta build --help")]
    [InlineData(new[] { "test", "--no-build", "--bogus=1" }, "kesta test: unknown flag --bogus; see kesta test --help")]
    [InlineData(new[] { "test", "--no-build", "A", "B" }, "kesta test: unexpected argument \"B\"; see kesta test --help")]
    [InlineData(new[] { "build", "stray" }, "kesta build: unexpected argument \"stray\"; see kesta build --help")]
    public void A_bad_flag_of_a_script_command_reads_as_the_executables_and_runs_nothing(string[] args, string expected)
    {
        var run = KestaProcess.RunScript(Timeout, args);
        Assert.True(run.Code == 2, $"exit {run.Code}: {run.Stdout}{run.Stderr}");
        Assert.Equal(expected, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", run.Stdout);
    }
}
