namespace Kesta.Engine.Rendering;

/// <summary>What a camera does with the target before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Fill with the clear colour and reset depth.</summary>
    SolidColor,

    /// <summary>Reset depth only, drawing over what earlier cameras drew.</summary>
    DepthOnly,

    /// <summary>Leave colour and depth as they are.</summary>
    Nothing,
}
