namespace Kesta.Engine.Animation;

public enum BoneTimelineKind
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotate,
    /// <summary>x and y added to the setup position.</summary>
    Translate,
    /// <summary>x and y multiplying the setup scale.</summary>
    Scale,
}
