using BenchmarkDotNet.Attributes;
using SettingsStore = Kesta.Engine.Settings.Settings;

namespace Kesta.Bench;

/// <summary>
/// What one volume change costs the main thread: the value set and saved as a slider does on every change, with the
/// save on the calling thread (lock, merge, temporary file, two syncs, rename) against the save handed to the
/// background writer. Each side has its own folder of this run's own.
/// </summary>
[MemoryDiagnoser]
public class SettingsWriteBench
{
    private SettingsStore direct = null!;
    private SettingsStore background = null!;
    private string folder = "";
    private int change;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchProcess.ScratchFolder("kesta-settings-bench");
        direct = new SettingsStore(Path.Combine(folder, "direct"));
        background = new SettingsStore(Path.Combine(folder, "background"));
        foreach (var s in new[] { direct, background })
        {
            s.SetFloat("bgmVolume", 0.5f);
            s.SetFloat("soundVolume", 0.5f);
            s.Save();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        background.Flush();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "SetFloat + Save (on this thread)")]
    public void Save()
    {
        direct.SetFloat("bgmVolume", (change++ & 1023) / 1024f);
        direct.Save();
    }

    [Benchmark(Description = "SetFloat + SaveInBackground")]
    public void SaveInBackground()
    {
        background.SetFloat("bgmVolume", (change++ & 1023) / 1024f);
        background.SaveInBackground();
    }
}
