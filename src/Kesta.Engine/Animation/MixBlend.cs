namespace Kesta.Engine.Animation;

/// <summary>How a track's animation combines with the pose below it (lower tracks, or the pose left from before).</summary>
public enum MixBlend
{
    /// <summary>Moves the pose towards the animation's, by the track's alpha (all the way at alpha 1).</summary>
    Replace,

    /// <summary>Adds the animation's offsets from the setup pose, times the alpha, to the pose below.</summary>
    Additive,
}
