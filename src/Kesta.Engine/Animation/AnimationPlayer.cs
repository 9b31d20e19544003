using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationClip"/> on its object every frame: <c>player.Play(clip)</c>. A clip that loops
/// starts over at its end; one that does not holds its last pose and stops.
/// </summary>
public sealed class AnimationPlayer : ScriptBehaviour
{
    private AnimationClip? clip;
    private Action<float>?[] writers = [];
    private int resolvedVersion = -1;

    public AnimationClip? Clip
    {
        get => clip;
        set { clip = value; resolvedVersion = -1; Time = 0f; }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Multiplies the frame time; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays the current clip from its start.</summary>
    public void Play()
    {
        if (clip is null) throw new InvalidOperationException("The player has no clip to play.");
        Time = 0f;
        IsPlaying = true;
        Sample();
    }

    public void Play(AnimationClip newClip)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        Clip = newClip;
        Play();
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void OnFrame()
    {
        if (!IsPlaying || clip is null) return;
        Time += Runtime.Time.DeltaTime * Speed;
        float length = clip.Length;
        if (clip.Loop && length > 0f)
        {
            Time %= length;
            if (Time < 0f) Time += length;
        }
        else if (Time >= length || Time <= 0f && Speed < 0f)
        {
            Time = System.Math.Clamp(Time, 0f, length);
            IsPlaying = false;
        }
        Sample();
    }

    /// <summary>Poses the object at <see cref="Time"/>; the targets are found once per clip change, not per frame.</summary>
    public void Sample()
    {
        if (clip is null) return;
        if (resolvedVersion != clip.Version)
        {
            var curves = clip.Curves;
            writers = new Action<float>?[curves.Count];
            for (int i = 0; i < curves.Count; i++) writers[i] = AnimationClip.Resolve(SceneObject, curves[i]);
            resolvedVersion = clip.Version;
        }
        var list = clip.Curves;
        for (int i = 0; i < writers.Length; i++) writers[i]?.Invoke(list[i].Curve.Evaluate(Time));
    }
}
