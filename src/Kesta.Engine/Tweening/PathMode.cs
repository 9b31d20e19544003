namespace Kesta.Engine.Tweening;

/// <summary>How a path tween turns its transform along the way.</summary>
public enum PathMode
{
    /// <summary>The rotation is left alone.</summary>
    Ignore,

    /// <summary>The forward axis looks along the path.</summary>
    Full3D,

    /// <summary>Turned about the world Y axis only, for a path on the ground plane seen from above.</summary>
    TopDown2D,

    /// <summary>Turned about the world Z axis only, for a path in the screen plane.</summary>
    Sidescroller2D,
}
