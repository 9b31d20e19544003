using Kesta.Fuzz;
using Xunit;

namespace Kesta.App.Tests.Fuzz;

/// <summary>
/// Each parser's fuzzing harness for a couple of seconds, so the harnesses keep building and working. The long runs
/// that find things are run by hand (bench/README.md); a finding here prints its input like theirs.
/// </summary>
public sealed class ParserFuzzTests(ParserFuzzTests.Workspace workspace) : IClassFixture<ParserFuzzTests.Workspace>
{
    public sealed class Workspace : IDisposable
    {
        public FuzzWorkspace Folder { get; } = new();

        public void Dispose() => Folder.Dispose();
    }

    public static TheoryData<string> Parsers() => [.. FuzzTargets.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Parsers))]
    public void ParserSurvivesTwoSecondsOfDamagedInput(string parser)
    {
        var result = FuzzRun.Run(FuzzTargets.Find(parser)!, workspace.Folder, TimeSpan.FromSeconds(2), seed: 22, hangLimit: TimeSpan.FromSeconds(20));

        Assert.True(result.Finding is null, result.Finding is { } f ? $"{f.Kind}: {f.Detail}\ninput (base64): {Convert.ToBase64String(f.Input)}" : "");
        Assert.True(result.Inputs > 100, $"only {result.Inputs} inputs ran");
        // A harness whose inputs never get past the parser, or never fail it, tests nothing. The seeds count among them:
        // within two seconds a parser as strict as the app settings' may accept no mutation at all.
        Assert.True(result.Accepted > 0 && result.Refused > 0, $"{result.Accepted} accepted, {result.Refused} refused");
    }

    [Fact]
    public void FindingNamesTheForeignExceptionAndKeepsTheInput()
    {
        var broken = new FuzzTarget("broken", "throws on inputs that start with a brace", _ => ["{}"u8.ToArray(), "x"u8.ToArray()], _ => bytes =>
            bytes.Length > 0 && bytes[0] == '{' && bytes.Length != 2 ? throw new InvalidOperationException("not ours") : null);

        var result = FuzzRun.Run(broken, workspace.Folder, TimeSpan.FromSeconds(5), seed: 1, hangLimit: TimeSpan.FromSeconds(5));

        Assert.NotNull(result.Finding);
        Assert.Contains("InvalidOperationException: not ours", result.Finding.Detail);
        Assert.Equal((byte)'{', result.Finding.Input[0]);
    }

    [Fact]
    public void AnInputThatNeverReturnsIsAHang()
    {
        using var release = new ManualResetEventSlim();
        var hanging = new FuzzTarget("hanging", "waits on inputs longer than the seed", _ => ["{}"u8.ToArray()], _ => bytes =>
        {
            if (bytes.Length > 2)
                release.Wait();
            return null;
        });

        var result = FuzzRun.Run(hanging, workspace.Folder, TimeSpan.FromSeconds(10), seed: 1, hangLimit: TimeSpan.FromSeconds(1));
        release.Set();

        Assert.Equal("hang", result.Finding?.Kind);
        Assert.True(result.Finding!.Input.Length > 2);
    }
}
