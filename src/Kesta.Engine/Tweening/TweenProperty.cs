namespace Kesta.Engine.Tweening;

/// <summary>The value a tweener writes; a switch over this keeps the per-frame path free of delegates and boxing.</summary>
internal enum TweenProperty : byte
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    AnchoredPosition,
    SizeDelta,
    GraphicColor,
    GraphicAlpha,
    MaterialColor,
    MaterialFloat,
    FieldOfView,
    Float,
    LightColor,
    LightIntensity,
    RendererColor,
    AudioVolume,
    SpriteColor,
    SpriteAlpha,
    BodyPosition,
    BodyRotation,
    Path,
    LocalPath,
    Text,
    Jump,
    BodyJump,
}
