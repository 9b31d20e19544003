/*
 * Keeps a 2D origin with a direction that the constructor and the setter both pass through
 * Normalize, so distances along the ray are in the units of the origin.
 */
using System.Numerics;

namespace Kesta.Engine;

/// <summary>A ray in the plane: an origin and a unit direction (a zero direction stays zero).</summary>
public struct Ray2D : IEquatable<Ray2D>
{
    private Vector2 direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        this.direction = Normalize(direction);
    }

    public Vector2 Origin { get; set; }

    public Vector2 Direction { readonly get => direction; set => direction = Normalize(value); }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector2 GetPoint(float distance) => Origin + direction * distance;

    /// <summary>
    /// Dividing zero by its own length would give NaN, so zero is returned as is and GetPoint then
    /// yields the origin; (3, 4) becomes (0.6, 0.8).
    /// </summary>
    private static Vector2 Normalize(Vector2 v) => v == Vector2.Zero ? v : Vector2.Normalize(v);

    /// <summary>
    /// Compares exactly, without tolerance, and after normalizing: directions (2, 0) and (5, 0)
    /// from one origin are equal.
    /// </summary>
    public readonly bool Equals(Ray2D other) => Origin == other.Origin && direction == other.direction;

    public override readonly bool Equals(object? obj) => obj is Ray2D r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, direction);

    public static bool operator ==(Ray2D a, Ray2D b) => a.Equals(b);

    public static bool operator !=(Ray2D a, Ray2D b) => !a.Equals(b);

    public override readonly string ToString() =>
        FormattableString.Invariant($"Ray2D(origin ({Origin.X}, {Origin.Y}), direction ({direction.X}, {direction.Y}))");
}
