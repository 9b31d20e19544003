/*
 * Checks that Ray2D scales its direction to length 1: (3,4) has length 5 and becomes (0.6,0.8), so
 * GetPoint(5) from (1,1) is (4,5).
 */
using System.Numerics;
using Xunit;

namespace Kesta.Engine.Tests.Math;

public sealed class Ray2DTests
{
    [Fact]
    public void A_2D_ray_keeps_a_unit_direction_and_walks_along_it()
    {
        var ray = new Ray2D(new Vector2(1, 1), new Vector2(3, 4));
        Assert.Equal(new Vector2(0.6f, 0.8f), ray.Direction);
        Assert.Equal(new Vector2(4, 5), ray.GetPoint(5));
        // A zero direction stays zero, not NaN.
        Assert.Equal(Vector2.Zero, new Ray2D(Vector2.One, Vector2.Zero).Direction);
        Assert.Equal(new Ray2D(Vector2.One, new Vector2(0, 2)), new Ray2D(Vector2.One, new Vector2(0, 7)));
    }
}
