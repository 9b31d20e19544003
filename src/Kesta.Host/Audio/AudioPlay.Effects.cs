using System.Collections;
using Kesta.Engine.Audio;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;

public partial class AudioPlay
{
    private uint id;

    // Idle sources, the longest idle first; the pool grows to the most effects alive at once and never shrinks.
    private readonly Queue<AudioSource> effects = new();

    // Effects that are loading, playing, paused or waiting for their stop.
    private readonly Dictionary<uint, AudioSource> playingEffects = [];

    /// <summary>
    /// Plays the clip on a pooled source once it has loaded and returns the effect's id (the first is 1). An
    /// effect that does not loop is stopped half a second of scaled game time after its clip's length, counted
    /// from when the clip started; pausing it does not postpone that.
    /// </summary>
    public uint PlayEffect(string clip, bool loop = false)
    {
        var source = GetEffect();
        source.Loop = loop;
        source.Volume = effectVolume;
        uint effect = ++id;
        playingEffects[effect] = source;
        AssetLocator.GetAudioAsync(clip, c =>
        {
            // Stopped before its clip arrived: the clip is dropped.
            if (!playingEffects.TryGetValue(effect, out var s))
                return;
            s.Clip = c;
            s.Play();
            if (!loop)
                StartRoutine(Stop(effect, c.Length + 0.5f));
        });
        return effect;
    }

    /// <summary>Stops the effect at once and returns its source to the pool; an unknown id is ignored.</summary>
    public void StopEffect(uint id) => StartRoutine(Stop(id, 0f));

    /// <summary>Stops every effect; stops and clips still pending for them later find nothing to do.</summary>
    public void StopAllEffect()
    {
        foreach (var source in playingEffects.Values)
        {
            source.Stop();
            effects.Enqueue(source);
        }
        playingEffects.Clear();
    }

    /// <summary>Pauses the effect. One whose clip has not arrived yet still starts when it does.</summary>
    public void QuietEffect(uint id)
    {
        if (playingEffects.TryGetValue(id, out var source))
            source.Pause();
    }

    public void UnQuietEffect(uint id)
    {
        if (playingEffects.TryGetValue(id, out var source))
            source.Resume();
    }

    /// <summary>The source idle longest, or a new one on the player's object when the pool is empty.</summary>
    public AudioSource GetEffect() => effects.Count > 0 ? effects.Dequeue() : SceneObject.AddComponent<AudioSource>();

    /// <summary>The stop of one effect after <paramref name="delay"/> seconds of scaled game time (at once for 0 or less).</summary>
    public IEnumerator Stop(uint id, float delay = 0f)
    {
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        if (playingEffects.Remove(id, out var source))
        {
            source.Stop();
            effects.Enqueue(source);
        }
    }

    /// <summary>For tests and diagnostics: idle pooled sources and live effects.</summary>
    internal int PoolCount => effects.Count;

    internal int EffectCount => playingEffects.Count;

    internal AudioSource? EffectSource(uint effect) => playingEffects.GetValueOrDefault(effect);
}
