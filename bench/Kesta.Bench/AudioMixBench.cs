using Kesta.Testing;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Audio;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// One block of mix: 32 playing looped stereo sources into 10 ms of 48 kHz stereo (480 frames), against the bare
/// floor of adding the same samples with no resampling, no volume and no limiting. Clips at 48 kHz take the mixer's
/// same-rate path; clips at 44.1 kHz (what most MP3 and Ogg files are) are resampled.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private const int Sources = 32;
    private const int BlockFrames = 480;
    private EngineRuntime runtime = null!;
    private readonly float[] block = new float[BlockFrames * 2];
    private float[][] floorClips = null!;
    private int floorAt;

    [Params(48000, 44100)]
    public int ClipRate;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        runtime.Audio.UseOutput(new CaptureAudioOutput());
        floorClips = new float[Sources][];
        for (int s = 0; s < Sources; s++)
        {
            var samples = new float[ClipRate * 2 * 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = 0.02f * MathF.Sin(i * (0.01f + s * 0.001f));
            floorClips[s] = samples;
            var source = new SceneObject("s" + s).AddComponent<AudioSource>();
            source.Clip = AudioClip.Create("c" + s, samples, 2, ClipRate);
            source.Loop = true;
            source.Volume = 0.5f + s / 64f;
            source.Play();
            // Start each at its own place, as real sources are.
            source.Time = s * 0.031f;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>
    /// The floor: the same samples (every source's own clip at its own place) summed with the widest vectors this
    /// machine has, nothing else: no resampling, no volume, no limiting. A mix cannot do less work.
    /// </summary>
    [Benchmark(Baseline = true, Description = "floor: vector sum of 32 × 960 samples")]
    public float Floor()
    {
        var dst = block.AsSpan();
        dst.Clear();
        var vd = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(dst);
        int at = floorAt;
        floorAt = (floorAt + dst.Length) % (floorClips[0].Length - dst.Length);
        foreach (var clip in floorClips)
        {
            var src = clip.AsSpan(at, dst.Length);
            var vs = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(src);
            for (int i = 0; i < vd.Length; i++)
                vd[i] += vs[i];
            for (int i = vd.Length * System.Numerics.Vector<float>.Count; i < dst.Length; i++)
                dst[i] += src[i];
        }
        return dst[0];
    }

    [Benchmark(Description = "mixer: 32 sources, 10 ms")]
    public float Mix()
    {
        runtime.Audio.Mix(block);
        return block[0];
    }
}
