namespace Kesta.Engine.Tweening;

/// <summary>The one axis a vector tween moves (<c>SetOptions</c>); the others keep the value they have.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
    W,
}
