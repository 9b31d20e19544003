/*
 * Plays the physics example for 360 frames and samples the scene at the end of each one through
 * Record. The extremes gathered on the way and the boxes' final state are asserted after the run.
 */
using System.Numerics;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Host.Tests.Boot;
using Xunit;

namespace Kesta.Host.Tests.Gameplay;

public sealed class PhysicsExampleTests : IDisposable
{
    private readonly ExampleBoot boot = new();

    public void Dispose() => boot.Dispose();

    [Fact]
    public void The_physics_example_lands_its_stack_swings_its_bar_and_drives_its_door()
    {
        // If the bar or the door is never found, lowestBar stays at its maximum and widestDoor at
        // 0, so the checks below fail.
        float worstAnchor = 0f, lowestBar = float.MaxValue, widestDoor = 0f;
        int asleep = 0;
        Vector3 pivot = new(0.5f, 12.5f, 0);
        void Record()
        {
            if (SceneObject.Find("Bar")?.GetComponent<HingeJoint>() is { } hinge)
            {
                worstAnchor = MathF.Max(worstAnchor, Vector3.Distance(hinge.WorldAnchor, pivot));
                lowestBar = MathF.Min(lowestBar, hinge.Transform.Position.Y);
            }
            if (SceneObject.Find("Door")?.GetComponent<HingeJoint>() is { } door)
                widestDoor = MathF.Max(widestDoor, MathF.Abs(door.Angle));
            // Overwritten each frame, unlike the extremes above, so the assertion sees only the
            // last frame's count.
            asleep = Enumerable.Range(0, 10).Count(i => SceneObject.Find("Box" + i)?.GetComponent<Rigidbody>() is { } b && b.IsSleeping());
        }
        var (code, text) = boot.Run("physics", frames: 360, FramePhase.EndOfFrame, Record);
        Assert.True(code == 0, text);
        Assert.Contains("physics: a stack of ten boxes", text);
        Assert.Equal(10, asleep);
        Assert.True(worstAnchor < 0.001f, $"the bar's anchor drifted {worstAnchor * 1000} mm");
        Assert.True(lowestBar < 12f, "the bar swung down");
        Assert.InRange(widestDoor, 30f, 61.5f);
    }
}
