using System.Globalization;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Native;

/// <summary>
/// The native executable that the kesta script runs. Its code is compiled ahead of time and its framework trimmed,
/// so what the other tests show of the framework build is shown here again, end to end: a member or a generic
/// instantiation that the native build lacks fails only here.
/// </summary>
public sealed partial class NativeBuildTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    /// <summary>
    /// The GUID keeps tests and repeated runs apart, so no run finds data saved by an earlier one.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-native-tests", Guid.NewGuid().ToString("N"));

    public NativeBuildTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    private static string Repo(params string[] parts) => Path.Combine([KestaProcess.RepositoryRoot, .. parts]);

    private static void AssertClean((int Code, string Stdout, string Stderr) run) => AssertClean(run.Code, run.Stdout, run.Stderr);

    /// <summary>
    /// Exit code 0 alone is not enough: an exception that is caught and only logged would leave it
    /// at 0, so both streams are searched for the word as well.
    /// </summary>
    private static void AssertClean(int code, string stdout, string stderr)
    {
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.DoesNotContain("Exception", stdout + stderr);
    }

    [NativeFact]
    public void The_sample_game_boots_on_the_embedded_backend_wins_a_recorded_level_and_the_next_boot_continues()
    {
        // Both boots get this same folder; with separate ones the second would have no progress to
        // continue from.
        string data = Path.Combine(root, "data");
        var (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "run", "--headless", "--frames", "420", "--fixed-dt", "0.0166667",
            "--data-dir", data, "--input", Repo("tests", "Kesta.App.Tests", "Boot", "input", "level1-win.jsonl"));
        AssertClean(code, stdout, stderr);
        Assert.Contains("game: start in KESTA", stdout);
        Assert.Contains("game: level 1 won with 3 stars", stdout);
        Assert.Contains("game: progress saved (level 2)", stdout);

        // The save went to the backend's store; the second boot reads it back over the same path.
        (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "run", "--headless", "--frames", "30", "--fixed-dt", "0.0166667", "--data-dir", data);
        AssertClean(code, stdout, stderr);
        // This boot gets no recorded input and only 30 frames, so it cannot win level 1 again;
        // reaching level 2 shows that the save was read.
        Assert.Contains("game: level 2 started", stdout);
    }

    [NativeFact]
    public void A_content_folder_runs_and_the_bindings_are_described_as_the_framework_build_describes_them()
    {
        var (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "run", "--content", Repo("examples", "hello"), "--headless", "--frames", "5",
            "--fixed-dt", "0.02", "--data-dir", Path.Combine(root, "data"));
        AssertClean(code, stdout, stderr);
        Assert.Contains("hello: config loaded from content", stdout);
        Assert.Contains("hello: every task has ended", stdout);

        // Every class and member the scripts can reach, as each build sees it: a member trimmed away differs here.
        string native = Path.Combine(root, "defs-native"), framework = Path.Combine(root, "defs-framework");
        AssertClean(KestaProcess.RunNative(Timeout, "lua-defs", "--out", native));
        AssertClean(KestaProcess.Run(Timeout, "lua-defs", "--out", framework));
        // The framework build's file list is the reference. It must not be empty, since two empty
        // folders would compare as equal and the loop below would check nothing.
        var files = Directory.GetFiles(framework).Select(Path.GetFileName).Order().ToArray();
        Assert.NotEmpty(files);
        Assert.Equal(files, Directory.GetFiles(native).Select(Path.GetFileName).Order().ToArray());
        // Compares with Assert.True so that a failure names the file that differs.
        foreach (var f in files)
            Assert.True(File.ReadAllText(Path.Combine(framework, f!)) == File.ReadAllText(Path.Combine(native, f!)), f + " differs between the builds");
    }

    [NativeFact]
    public void Every_example_logs_the_same_in_both_builds()
    {
        // On a fixed clock a content folder's run is the same from run to run; the device's own facts are left out.
        // A source's playback time is the mixer's, which runs on the real clock: those figures are compared apart,
        // within a tolerance, since a loaded machine moves them by a frame or two.
        static string[] Lines(string output) => output.Split('\n').Where(l => !l.Contains("ListDeviceInfo", StringComparison.Ordinal))
            .Select(l => PlaybackTime().Replace(l, "music at ? s")).ToArray();
        static double[] Times(string output) => PlaybackTime().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        foreach (string example in Directory.GetDirectories(Repo("examples")).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(example);
            string[] args = ["run", "--content", example, "--headless", "--frames", "120", "--fixed-dt", "0.0166667"];
            var native = KestaProcess.RunNative(Timeout, [.. args, "--data-dir", Path.Combine(root, name + "-native")]);
            var framework = KestaProcess.Run(Timeout, [.. args, "--data-dir", Path.Combine(root, name + "-framework")]);
            AssertClean(native);
            AssertClean(framework);
            Assert.True(Lines(framework.Stdout).Length > 2, name + " logged nothing");
            Assert.Equal(Lines(framework.Stdout), Lines(native.Stdout));
            var (expected, actual) = (Times(framework.Stdout), Times(native.Stdout));
            Assert.Equal(expected.Length, actual.Length);
            for (int i = 0; i < expected.Length; i++)
                Assert.True(Math.Abs(expected[i] - actual[i]) <= 0.25, $"{name}: music at {expected[i]} s against {actual[i]} s");
        }
    }

    [NativeFact]
    public void Content_builds_and_bad_input_gets_one_line()
    {
        string output = Path.Combine(root, "built");
        var (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "content", "build", Repo("examples", "hello"), "--out", output);
        AssertClean(code, stdout, stderr);
        Assert.True(File.Exists(Path.Combine(output, "packaged", "catalog.json")));
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(output, "remote"), "*", SearchOption.AllDirectories));

        string settings = Path.Combine(root, "settings.json");
        // The spelling of this key is part of the test: the error must quote it exactly as the
        // file has it.
        File.WriteAllText(settings, """{ "contentBaseAdress": "https://127.0.0.1:1" }""");
        (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "run", "--headless", "--frames", "1", "--settings", settings, "--data-dir", Path.Combine(root, "data"));
        Assert.Equal(1, code);
        Assert.Contains("contentBaseAdress", stderr);
        // .NET starts each stack frame with this text, so its absence shows that the user gets a
        // message and not a trace.
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    [NativeFact(window: true)]
    public void The_window_draws_the_hello_example()
    {
        string shot = Path.Combine(root, "hello.png");
        var (code, stdout, stderr) = KestaProcess.RunNative(Timeout, "run", "--content", Repo("examples", "hello"), "--frames", "10", "--screenshot", shot,
            "--data-dir", Path.Combine(root, "data"));
        AssertClean(code, stdout, stderr);
        // Reuses the framework test's check: a 1080 by 2400 image with more than 5000 pixels each
        // of red, green and blue.
        Commands.ContentRunTests.AssertHelloBoxes(shot);
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"music at (\d+\.\d+) s")]
    private static partial System.Text.RegularExpressions.Regex PlaybackTime();
}
