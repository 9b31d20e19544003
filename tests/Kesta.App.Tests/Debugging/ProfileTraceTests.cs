using System.Text.Json;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Debugging;

/// <summary>`kesta run --profile FILE`: the trace of the sample game's boot and 300 frames, read as a trace viewer reads it.</summary>
public sealed class ProfileTraceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private sealed record Span(string Track, string Name, double Start, double Duration, JsonElement Args);

    [Fact]
    public void TheTraceOfABootAnd300FramesHasTheBootStepsTheFramePhasesAndTheScripts()
    {
        // A first run installs the app (its packaged content is that build); a table edited after it makes the
        // traced run download that one bundle, as a player's next start after a content update does.
        string content = Path.Combine(folder, "content");
        CopyFolder(Path.Combine(KestaProcess.RepositoryRoot, "content"), content);
        var env = new Dictionary<string, string?> { ["KESTA_CONTENT_SOURCE"] = content };
        string data = Path.Combine(folder, "data");
        var first = KestaProcess.Run(TimeSpan.FromMinutes(3), env, "run", "--headless", "--frames", "1", "--data-dir", data);
        Assert.True(first.Code == 0, first.Stdout + first.Stderr);
        File.AppendAllText(Path.Combine(content, "Assets", "Config", "GameConfig.json"), "\n");

        string trace = Path.Combine(folder, "boot.trace.json");
        var (code, stdout, stderr) = KestaProcess.Run(TimeSpan.FromMinutes(3), env, "run", "--headless", "--frames", "300",
            "--data-dir", data, "--profile", trace);
        Assert.True(code == 0, stdout + stderr);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(trace));
        var events = doc.RootElement.GetProperty("traceEvents").EnumerateArray().ToList();
        var tracks = events.Where(e => e.GetProperty("ph").GetString() == "M" && e.GetProperty("name").GetString() == "thread_name")
            .ToDictionary(e => e.GetProperty("tid").GetInt32(), e => e.GetProperty("args").GetProperty("name").GetString()!);
        var spans = new List<Span>();
        foreach (var e in events)
        {
            string ph = e.GetProperty("ph").GetString()!;
            Assert.Contains(ph, new[] { "M", "X", "i", "C" });
            if (ph == "M")
                continue;
            Assert.True(e.GetProperty("ts").GetDouble() >= 0);
            if (ph != "X")
                continue;
            double dur = e.GetProperty("dur").GetDouble();
            Assert.True(dur >= 0);
            spans.Add(new Span(tracks[e.GetProperty("tid").GetInt32()], e.GetProperty("name").GetString()!, e.GetProperty("ts").GetDouble(), dur,
                e.TryGetProperty("args", out var a) ? a : default));
        }

        // The boot: its steps in order on one track, the three requests on tracks of their own, each download with its bundle and size.
        var boot = spans.Where(s => s.Track == "boot").OrderBy(s => s.Start).Select(s => s.Name).ToList();
        string[] steps = ["engine start", "settings (backend start)", "launcher start", "requests", "packaged list", "content initialise",
            "catalog check", "catalog check and update", "hand-over (scripts start)"];
        Assert.True(steps.All(boot.Contains), string.Join(", ", boot));
        Assert.True(boot.IndexOf("requests") < boot.IndexOf("catalog check") && boot.IndexOf("catalog check") < boot.IndexOf("hand-over (scripts start)"));
        foreach (string path in new[] { "/source/aa/catalog", "/game/message", "/game/config" })
            Assert.Single(spans, s => s.Track == "boot: request " + path && s.Name == "request " + path);
        var downloads = spans.Where(s => s.Name.StartsWith("download ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(downloads);
        Assert.All(downloads, d => Assert.True(d.Args.GetProperty("bytes").GetInt64() > 0 && d.Args.GetProperty("bundle").GetString()!.EndsWith(".bundle")));

        // Every frame with its phases' times; the phases long enough to see are spans nested inside their frame.
        var frames = spans.Where(s => s.Track == "main" && s.Name == "frame").ToList();
        Assert.True(frames.Count >= 300, frames.Count + " frames");
        foreach (string phase in new[] { "input", "behaviours", "routines", "script hooks" })
        {
            int with = frames.Count(f => f.Args.TryGetProperty(phase + " ms", out var ms) && ms.GetDouble() >= 0);
            Assert.True(with >= 290, phase + ": in " + with + " frames");
        }
        var phaseSpans = spans.Where(s => s.Track == "main" && s.Name != "frame").ToList();
        Assert.NotEmpty(phaseSpans);
        Assert.All(phaseSpans, p => Assert.Contains(frames, f => f.Start <= p.Start + 0.001 && p.Start + p.Duration <= f.Start + f.Duration + 0.001));
        Assert.Contains(spans, s => s.Track == "audio mix" && s.Name == "audio mix");
        // Lua's figures each frame, and sampled spans of script functions named by their file and line.
        Assert.Contains(events, e => e.GetProperty("ph").GetString() == "C" && e.GetProperty("args").TryGetProperty("Lua KB", out _));
        Assert.Contains(spans, s => s.Track == "Lua functions (sampled)" && System.Text.RegularExpressions.Regex.IsMatch(s.Name, @"\(\w+:\d+\)$"));
    }
}
