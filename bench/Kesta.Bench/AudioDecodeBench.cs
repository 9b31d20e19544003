using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Audio;

namespace Kesta.Bench;

/// <summary>
/// Decoding three minutes of 44.1 kHz stereo (pink noise under a slow tremolo: hard to encode, so the decoders do
/// their full work) from MP3 at 128 kbit/s and from Ogg Vorbis at quality 4, and resampling the decoded samples to
/// the mix's rate as a clip does, against the bare floor of summing the same number of decoded samples. The files are made at setup with sox, lame and oggenc (installed by ./kesta).
/// </summary>
[MemoryDiagnoser]
public class AudioDecodeBench
{
    public const double Seconds = 180;
    private byte[] mp3 = [];
    private string scratch = "";

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(scratch))
            Directory.Delete(scratch, recursive: true);
    }
    private byte[] ogg = [];
    private float[] decoded = [];

    [GlobalSetup]
    public void Setup()
    {
        string dir = BenchProcess.ScratchFolder("kesta-bench-audio");
        Directory.CreateDirectory(dir);
        scratch = dir;
        string wav = Path.Combine(dir, "three-minutes.wav");
        string mp3Path = Path.Combine(dir, "three-minutes.mp3");
        string oggPath = Path.Combine(dir, "three-minutes.ogg");
        Tool("sox", $"-D -R -n -r 44100 -c 2 -b 16 \"{wav}\" synth {Seconds} pinknoise pinknoise vol 0.25 tremolo 2 40");
        Tool("lame", $"--quiet -b 128 \"{wav}\" \"{mp3Path}\"");
        Tool("oggenc", $"--quiet -s 1 -q 4 -o \"{oggPath}\" \"{wav}\"");
        File.Delete(wav);
        mp3 = File.ReadAllBytes(mp3Path);
        ogg = File.ReadAllBytes(oggPath);
        var clip = AudioDecoder.Decode(ogg);
        decoded = clip.Samples[..(clip.Frames * clip.Channels)];
    }

    private static void Tool(string name, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, arguments) { RedirectStandardError = true })!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
                throw new InvalidOperationException($"{name} failed ({p.ExitCode}): {err}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{name} is not installed; ./kesta installs sox, lame and vorbis-tools.");
        }
    }

    [Benchmark(Baseline = true, Description = "floor: sum 3 min of stereo samples")]
    public float Floor()
    {
        float sum = 0;
        foreach (float s in decoded)
            sum += s;
        return sum;
    }

    [Benchmark(Description = "MP3 (NLayer), 3 min")]
    public int DecodeMp3() => AudioDecoder.Decode(mp3).Frames;

    [Benchmark(Description = "Ogg Vorbis (NVorbis), 3 min")]
    public int DecodeOgg() => AudioDecoder.Decode(ogg).Frames;

    /// <summary>What a clip adds to its decode: the one resampling to the mix's 48 kHz, on the same thread.</summary>
    [Benchmark(Description = "resample 3 min of 44.1 kHz stereo to 48 kHz")]
    public int ResampleToMixRate() => AudioClip.Create("three minutes", decoded, 2, 44100).Samples.Length;
}
