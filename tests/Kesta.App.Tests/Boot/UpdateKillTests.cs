using System.Diagnostics;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>
/// `kesta run` killed outright (SIGKILL) at moments spread over a boot that updates its content, each followed by an
/// offline start: the install plays the content it had or the content it was getting, never neither.
/// </summary>
public sealed class UpdateKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-kill-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Source => Path.Combine(root, "content");

    private string DataDir => Path.Combine(root, "data");

    private Dictionary<string, string?> Environment => new() { ["KESTA_CONTENT_SOURCE"] = Source };

    private string[] Headless(params string[] extra) => ["run", "--headless", "--frames", "2", "--fixed-dt", "0.02", "--data-dir", DataDir, .. extra];

    private void Version(int n)
    {
        string game = Path.Combine(Source, "Assets", "Lua", "Game.lua");
        string text = File.ReadAllText(game);
        int at = text.IndexOf("'game: start", StringComparison.Ordinal);
        int end = text.IndexOf(" in '", at, StringComparison.Ordinal);
        File.WriteAllText(game, text[..at] + $"'game: start v{n}" + text[end..]);
        // A table of a few MB that changes with each version: the download, and so the update, lasts long enough for
        // kills to land inside it, not only before or after.
        var noise = new byte[6 << 20];
        new Random(n).NextBytes(noise);
        File.WriteAllText(Path.Combine(Source, "Assets", "Config", "Padding.json"), "\"" + Convert.ToBase64String(noise) + "\"");
    }

    public enum Install { Fresh, UpdatedBefore }

    [Theory]
    [InlineData(Install.Fresh)]
    [InlineData(Install.UpdatedBefore)]
    public void A_kill_at_any_moment_of_an_update_leaves_an_install_that_starts_offline_on_old_or_new_content(Install install)
    {
        EmbeddedBootTests.CopyFolder(Path.Combine(KestaProcess.RepositoryRoot, "content"), Source);
        var limit = TimeSpan.FromSeconds(120);
        Version(0);
        var first = KestaProcess.Run(limit, Environment, Headless());
        Assert.True(first.Code == 0, first.Stderr);
        // Nothing answers, but the install trusts the same catalog key as with its embedded host: what it has cached counts.
        string down = Path.Combine(root, "down.json");
        string key = Path.Combine(DataDir, "embedded", "keys", Kesta.Content.Build.ContentKeysCommand.PublicKeyFileName);
        File.WriteAllText(down, $$"""
            { "testBackendAddress": "https://127.0.0.1:1", "productionBackendAddress": "https://127.0.0.1:1", "contentBaseAddress": "https://127.0.0.1:1",
              "catalogPublicKey": {{System.Text.Json.JsonSerializer.Serialize(key)}} }
            """);

        // How long a boot with an update takes here, from the process's start to its end.
        Version(1);
        var clock = Stopwatch.StartNew();
        var timed = KestaProcess.Run(limit, Environment, Headless());
        var span = clock.Elapsed;
        Assert.True(timed.Code == 0, timed.Stderr);
        Assert.Contains("game: start v1 in", timed.Stdout, StringComparison.Ordinal);
        output.WriteLine($"a boot with an update: {span.TotalMilliseconds:0} ms");
        var check = KestaProcess.Run(limit, Environment, Headless("--settings", down));
        Assert.Contains("game: start v1 in", check.Stdout, StringComparison.Ordinal);
        int lowest = install == Install.Fresh ? 0 : 1;
        string cache = Path.Combine(DataDir, "content-cache");

        var random = new Random(22);
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            int version = i + 2;
            Version(version);
            // A fresh install has only what the app shipped with (v0) when the update starts.
            if (install == Install.Fresh && Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
            // Spread over the second half of the boot and a little past its end, where the update runs (the first half is
            // the process starting and the content build), with jitter so that the points do not fall into step with frames.
            var at = span * (0.5 + 0.6 * (i + random.NextDouble()) / 20);
            using (var process = KestaProcess.Launch(Environment, Headless()))
            {
                if (!process.WaitForExit(at))
                    process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            var offline = KestaProcess.Run(limit, Environment, Headless("--settings", down));
            string? played = offline.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("game: start v", StringComparison.Ordinal));
            seen.Add($"{at.TotalMilliseconds:0} ms: {played}");
            Assert.True(offline.Code == 0, $"killed at {at.TotalMilliseconds:0} ms, the next start failed: {offline.Stderr}");
            Assert.DoesNotContain("did not start", offline.Stdout + offline.Stderr, StringComparison.Ordinal);
            // The version being fetched, or the last one the install had: never back past it.
            Assert.NotNull(played);
            int playing = int.Parse(played!["game: start v".Length..played.IndexOf(' ', "game: start v".Length)], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(playing == version || playing == lowest, $"killed at {at.TotalMilliseconds:0} ms, v{playing} played: neither v{lowest} nor v{version}");
            if (install == Install.UpdatedBefore)
                lowest = playing;
        }
        output.WriteLine(string.Join("\n", seen));
    }
}
