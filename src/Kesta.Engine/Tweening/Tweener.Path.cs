/*
 * Moves a transform along waypoints so that progress follows the distance walked, not the number
 * of segments. ForPath checks and stores the request; StartPath, called from Startup, builds the
 * points and a table of running lengths. ApplyPath then turns a share of the total length into a
 * point through PointAtShare and PointAt and, unless the mode is Ignore, turns the transform along
 * its heading. StartPath has to come before ApplyPath, because points and lengths are null until
 * then.
 */
using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Tweening;

public sealed partial class Tweener
{
    /// <summary>
    /// Resolution of the length table. Places between samples are interpolated, so more samples
    /// give a steadier speed on curves and cost more work at the start.
    /// </summary>
    private const int SamplesPerSegment = 16;

    private Vector3[]? waypoints;
    private PathType pathType;
    private PathMode pathMode;
    // The path from the start position through the waypoints, and the length walked at each sample along it.
    private Vector3[]? points;
    private float[]? lengths;

    internal static Tweener ForPath(TweenManager manager, Transform target, Vector3[] path, float duration, PathType type, PathMode mode, bool local)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(path));
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown path type.");
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown path mode.");
        // The array is cloned so that a caller changing it later does not bend the path. The
        // constructor checks the target for null.
        var t = new Tweener(manager, local ? TweenProperty.LocalPath : TweenProperty.Path, target, Vector4.Zero, duration)
        {
            waypoints = (Vector3[])path.Clone(),
            pathType = type,
            pathMode = mode,
        };
        return t;
    }

    public PathType PathType => pathType;

    public PathMode PathMode => pathMode;

    private void StartPath()
    {
        var tr = (Transform)Target!;
        var start = property == TweenProperty.LocalPath ? tr.LocalPosition : tr.Position;
        // The place at first play becomes point 0, so a single waypoint already makes a segment.
        // Relative waypoints are offsets from that start, not from the waypoint before.
        points = new Vector3[waypoints!.Length + 1];
        points[0] = start;
        for (int i = 0; i < waypoints.Length; i++)
            points[i + 1] = IsRelative ? start + waypoints[i] : waypoints[i];
        int segments = points.Length - 1;
        lengths = new float[segments * SamplesPerSegment + 1];
        var previous = points[0];
        for (int i = 1; i < lengths.Length; i++)
        {
            // Entry 16 is segment 0 at u = 1 and entry 17 is segment 1 at u = 1/16, so a joint is
            // sampled once.
            var p = PointAt((i - 1) / SamplesPerSegment, (float)((i - 1) % SamplesPerSegment + 1) / SamplesPerSegment);
            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        startValue = new Vector4(start, 0f);
    }

    /// <summary>The path's point at <paramref name="u"/> (0..1) of segment <paramref name="segment"/>.</summary>
    private Vector3 PointAt(int segment, float u)
    {
        var p = points!;
        var a = p[segment];
        var b = p[segment + 1];
        if (pathType == PathType.Linear)
            return Vector3.Lerp(a, b, u);
        // Catmull-Rom through a and b, with the ends of the path doubled as their own neighbours.
        var before = segment > 0 ? p[segment - 1] : a;
        var after = segment + 2 < p.Length ? p[segment + 2] : b;
        float u2 = u * u, u3 = u2 * u;
        // Gives a at u = 0 and b at u = 1, so neighbouring segments meet exactly at the waypoints.
        return 0.5f * (2f * a + (b - before) * u + (2f * before - 5f * a + 4f * b - after) * u2 + (3f * a - before - 3f * b + after) * u3);
    }

    /// <summary>The point reached after walking <paramref name="share"/> of the path's length.</summary>
    private Vector3 PointAtShare(float share)
    {
        var len = lengths!;
        float total = len[^1];
        // With no length to share out, the path is a single place.
        if (total <= 0f) return points![0];
        float want = System.Math.Clamp(share, 0f, 1f) * total;
        int lo = 0, hi = len.Length - 1;
        // Narrows to two neighbouring samples: lo is 0 or lies before the wanted length, hi never
        // does.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (len[mid] < want) lo = mid; else hi = mid;
        }
        float span = len[hi] - len[lo];
        float f = span > 0f ? (want - len[lo]) / span : 0f;
        float sample = lo + f;
        // Sample 20.5 is segment 1 at u = 4.5/16. On a two-segment path the last sample, 32, would
        // give segment 2; Min keeps it in segment 1 with u = 1.
        int segment = System.Math.Min((int)(sample / SamplesPerSegment), points!.Length - 2);
        float u = (sample - segment * SamplesPerSegment) / SamplesPerSegment;
        return PointAt(segment, System.Math.Clamp(u, 0f, 1f));
    }

    private void ApplyPath(float share)
    {
        var tr = (Transform)Target!;
        var at = PointAtShare(share);
        if (property == TweenProperty.LocalPath) tr.LocalPosition = at;
        else tr.Position = at;
        if (pathMode == PathMode.Ignore)
            return;
        // The heading: towards a point a little further on (or, at the very end, from a little before).
        const float Look = 0.001f;
        var dir = share < 1f - Look ? PointAtShare(share + Look) - at : at - PointAtShare(share - Look);
        // Normalizing a zero vector gives NaN, so a step this short leaves the rotation as it was.
        if (dir.LengthSquared() < 1e-12f)
            return;
        dir = Vector3.Normalize(dir);
        // TopDown2D turns about Y until +Z follows the path, Sidescroller2D about Z until +X does.
        Quaternion q = pathMode switch
        {
            PathMode.TopDown2D => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)),
            PathMode.Sidescroller2D => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dir.Y, dir.X)),
            _ => LookRotation(dir),
        };
        if (property == TweenProperty.LocalPath) tr.LocalRotation = q;
        else tr.Rotation = q;
    }

    /// <summary>The rotation whose forward (+Z) axis is <paramref name="forward"/>, with up as close to +Y as it can be.</summary>
    internal static Quaternion LookRotation(Vector3 forward)
    {
        // Expects a unit vector. Near vertical, the cross product with +Y shrinks towards zero, so
        // +Z takes its place.
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
