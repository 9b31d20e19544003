using BenchmarkDotNet.Attributes;
using Kesta.Engine.Animation;

namespace Kesta.Bench;

/// <summary>
/// One frame of 100 skeletons of 30 bones (the skeleton of <see cref="SkeletonBench"/>) that are always in the middle
/// of a 0.2 s cross-fade: each new fade starts as the last one ends, so every frame poses every skeleton twice (the
/// old animation, then the new one over it by the share of the fade) and works out the world transforms. Beside it,
/// the same 100 skeletons playing one animation without a fade.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SkeletonMixBench
{
    private const int Skeletons = 100;
    private const float Dt = 1f / 60f;

    private readonly Skeleton[] skeletons = new Skeleton[Skeletons];
    private readonly AnimationState[] mixing = new AnimationState[Skeletons];
    private readonly AnimationState[] plain = new AnimationState[Skeletons];

    [GlobalSetup]
    public void Setup()
    {
        var data = SkeletonJson.Read(SkeletonBench.Json(), "bench.skel.json", null);
        for (int k = 0; k < Skeletons; k++)
        {
            skeletons[k] = new Skeleton(data);
            mixing[k] = new AnimationState(data) { DefaultMix = 0.2f };
            mixing[k].SetAnimation(0, "wave", true).TrackTime = k * 0.013f;
            mixing[k].SetAnimation(0, "wave", true);
            plain[k] = new AnimationState(data);
            plain[k].SetAnimation(0, "wave", true).TrackTime = k * 0.013f;
        }
    }

    [Benchmark(Baseline = true, Description = "100 skeletons, one animation each (no fade)")]
    public float Plain() => Frame(plain);

    [Benchmark(Description = "100 skeletons, each mid-way through a cross-fade")]
    public float Mixing()
    {
        for (int k = 0; k < Skeletons; k++)
        {
            var entry = mixing[k].GetCurrent(0)!;
            // A fade that has run its course is replaced by the next one, so every skeleton is always fading.
            if (entry.MixingFrom is null) mixing[k].SetAnimation(0, "wave", true).TrackTime = entry.TrackTime;
        }
        return Frame(mixing);
    }

    private float Frame(AnimationState[] states)
    {
        float sum = 0f;
        for (int k = 0; k < Skeletons; k++)
        {
            states[k].Update(Dt);
            states[k].Apply(skeletons[k]);
            skeletons[k].UpdateWorldTransform();
            sum += skeletons[k].Bones[^1].WorldX;
        }
        return sum;
    }
}
