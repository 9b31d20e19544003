/*
 * Pins down how transforms behave in a hierarchy: composing local values into world ones, placing
 * anchored rectangles, changing parents, ordering siblings, converting Euler angles and replacing
 * a plain transform with a LayoutRect. Each test builds a small tree of scene objects, sets local
 * values and compares the outcome with numbers worked by hand. Results that pass through a
 * rotation are compared with a tolerance, because quaternion arithmetic rounds; many stored values
 * and simple sums are compared exactly.
 */
using System.Numerics;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Scene;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// Measures the distance between the two points, not each component by itself. A NaN in the
    /// result fails too, since the comparison with the tolerance is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A positive angle turns +X towards +Y.
    /// </summary>
    private static Quaternion RotZ(float degrees) => EulerAngles.ToQuaternion(new Vector3(0, 0, degrees));

    [Fact]
    public void WorldCornersOfARotatedScaledRectangleUnderARotatedParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalRotation = RotZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var so = new SceneObject("rect", layout: true);
        // With the world placement not kept, the values set below are plain local values under the
        // parent.
        so.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var rect = so.LayoutRect!;
        // With the pivot at zero the unscaled rectangle runs from (0, 0) to (40, 20) in its own
        // space, so its bottom-left corner is the point that gets placed.
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(10, 0);
        rect.SizeDelta = new Vector2(40, 20);
        rect.LocalScale = new Vector3(1, 0.5f, 1);
        rect.LocalRotation = RotZ(90);

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Worked by hand: scale, rotate, move the child; then scale, rotate, move the parent.
        Near(new Vector3(100, 70, 0), corners[0]); // bottom-left
        Near(new Vector3(100, 50, 0), corners[1]); // top-left
        // Traced: (40, 20) is scaled to (40, 10), turned to (-10, 40) and moved to (0, 40). The
        // parent scales that to (0, 80), turns it to (-80, 0) and moves it to (20, 50).
        Near(new Vector3(20, 50, 0), corners[2]); // top-right
        Near(new Vector3(20, 70, 0), corners[3]); // bottom-right
        // The overload that returns an array must agree exactly with the one that fills a span.
        Assert.Equal(corners.ToArray(), rect.GetWorldCorners());
    }

    [Fact]
    public void AnchorsPivotSizeDeltaAndOffsetsPlaceAChildInItsParentsRectangle()
    {
        var canvas = new SceneObject("canvas", layout: true);
        canvas.LayoutRect!.SizeDelta = new Vector2(200, 100);
        var panel = new SceneObject("panel", layout: true);
        panel.Transform.SetParent(canvas.Transform, false);
        var r = panel.LayoutRect!;
        // Anchors at opposite corners stretch the panel, so its size is the parent's size plus
        // SizeDelta.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        // Offsets are measured from the anchored corners, and a negative OffsetMax points inwards.
        // The width is 200 - 10 - 30 = 160 and the height 100 - 5 - 15 = 80.
        r.OffsetMin = new Vector2(10, 5);
        r.OffsetMax = new Vector2(-30, -15);

        Assert.Equal(new Vector2(160, 80), r.Size);
        // SizeDelta is OffsetMax - OffsetMin: -30 - 10 = -40 and -15 - 5 = -20.
        Assert.Equal(new Vector2(-40, -20), r.SizeDelta);
        // The pivot is in the middle, so the anchored position is the midpoint of the two offsets:
        // (10 - 30) / 2 = -10 and (5 - 15) / 2 = -5.
        Assert.Equal(new Vector2(-10, -5), r.AnchoredPosition);
        // Rect is relative to the pivot, so it starts at minus half the size.
        Assert.Equal(new Rect(-80, -40, 160, 80), r.Rect);
        // The canvas rectangle spans -100..100 x -50..50; the panel is inset 10/5 at the bottom left, 30/15 at the top right.
        var corners = r.GetWorldCorners();
        Near(new Vector3(-90, -45, 0), corners[0]);
        Near(new Vector3(70, 35, 0), corners[2]);

        // A stretched child follows its parent's size.
        canvas.LayoutRect.SizeDelta = new Vector2(400, 100);
        // The offsets stay as they were, so the new width is 400 - 40 = 360.
        Assert.Equal(new Vector2(360, 80), r.Size);

        // Setting a local position moves the anchored position, not the anchors.
        r.LocalPosition = new Vector3(0, 0, 7);
        // The pivot now lies at the canvas centre, which is also the centre of the anchors, so
        // nothing is left to offset.
        Assert.Equal(Vector2.Zero, r.AnchoredPosition);
        Assert.Equal(7, r.LocalPosition.Z);
    }

    [Fact]
    public void SetParentKeepsWorldOrLocalPlacement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = RotZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.LocalRotation = RotZ(30);
        // Keeping the world placement is the default, so the local values are recomputed against
        // the parent.
        a.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // 30 - 90 is -60, which is reported as 300: the angle comes back as its positive
        // equivalent.
        Assert.Equal(30f - 90f + 360f, a.Transform.LocalEulerAngles.Z, 2);
        Near(Vector3.One, a.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);

        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        // (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and moved by (10, 0, 0).
        Near(new Vector3(10, 2, 0), b.Transform.Position);

        Near(new Vector3(10, 2, 0), parent.Transform.TransformPoint(Vector3.UnitX));
        Near(Vector3.UnitX, parent.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));
        // A direction is only rotated, so it keeps its length, while the vector on the next line
        // is scaled as well. Neither is moved by the parent's position.
        Near(Vector3.UnitY, parent.Transform.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 2, 0), parent.Transform.TransformVector(Vector3.UnitX));

        b.Transform.SetParent(null);
        // Without a parent, local and world placement are the same, and b becomes a root of the
        // active scene.
        Near(new Vector3(10, 2, 0), b.Transform.LocalPosition);
        Assert.Contains(b, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ChildrenKeepSiblingOrderAndCyclesAreRefused()
    {
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        var kids = names.Select(n => new SceneObject(n)).ToArray();
        foreach (var k in kids)
            k.Transform.SetParent(root.Transform);
        // Moving c to the front shifts a and b back by one and keeps their order.
        kids[2].Transform.SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.SceneObject.Name));
        kids[2].Transform.SetAsLastSibling();
        Assert.Equal(["a", "b", "c"], root.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Same(kids[1].Transform, root.Transform.Find("b"));

        var grandchild = new SceneObject("g");
        grandchild.Transform.SetParent(kids[0].Transform);
        // Find takes a path of names separated by slashes.
        Assert.Same(grandchild.Transform, root.Transform.Find("a/g"));
        Assert.Same(root.Transform, grandchild.Transform.Root);
        // A transform may become the child neither of its own descendant nor of itself, as either
        // would close a loop.
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(grandchild.Transform));
        Assert.Throws<ArgumentException>(() => root.Transform.SetParent(root.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation. The absolute value is needed since q and -q are the same rotation too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{q} vs {back}");
    }

    [Fact]
    public void AddingALayoutRectSwapsThePlainTransformInPlace()
    {
        var parent = new SceneObject("parent");
        var so = new SceneObject("ui");
        var child = new SceneObject("child");
        so.Transform.SetParent(parent.Transform);
        child.Transform.SetParent(so.Transform);
        so.Transform.LocalScale = new Vector3(3, 3, 3);
        so.Transform.LocalPosition = new Vector3(2, -1, 5);
        var world = so.Transform.Position;
        // Kept so that the replaced transform can still be examined after the swap.
        var old = so.Transform;

        var rect = so.AddComponent<LayoutRect>();
        Assert.Same(rect, so.Transform);
        // The new rectangle takes over the first component slot, where the old transform was.
        Assert.Same(rect, so.Components[0]);
        Assert.True(old.IsDestroyed);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        // Links must be renewed in both directions: the parent's child list and the child's parent
        // now both lead to the new object.
        Assert.Same(rect, child.Transform.Parent);
        Assert.Equal(new Vector3(3, 3, 3), rect.LocalScale);
        Assert.Equal(new Vector3(2, -1, 5), rect.LocalPosition);
        Assert.Equal(world, rect.Position);
        // Adding it a second time returns the existing one, with no further swap.
        Assert.Same(rect, so.AddComponent<LayoutRect>());
    }
}
