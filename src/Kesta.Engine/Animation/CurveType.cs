namespace Kesta.Engine.Animation;

/// <summary>How a key's value moves towards the next key's.</summary>
public enum CurveType
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>A cubic Bézier from (0, 0) to (1, 1) through two control points, x being time and y the value.</summary>
    Bezier,
}
