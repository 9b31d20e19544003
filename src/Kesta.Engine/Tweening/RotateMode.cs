namespace Kesta.Engine.Tweening;

/// <summary>How a rotation tween gets from its start rotation to the one asked for.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than half a turn).</summary>
    Fast,

    /// <summary>Each Euler angle on its own, so 0 to 360 turns once. The default of the rotation shortcuts.</summary>
    FastBeyond360,

    /// <summary>The angles are added to the start rotation about the world axes.</summary>
    WorldAxisAdd,

    /// <summary>The angles are added to the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
