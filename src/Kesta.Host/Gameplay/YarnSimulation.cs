using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

/// <summary>
/// A loose strand of yarn between two transforms: a polyline pushed sideways by noise, then smoothed, drawn by the
/// line renderer on the same object. The line is computed only in <see cref="Play"/>, and only when an end has moved;
/// the physical settings are kept for the scripts but do not shape the line.
/// </summary>
/// <remarks>
/// All arithmetic is scalar 32-bit floating point in a fixed order, so a line is the same on every machine for the
/// same seed. Seeding draws on the engine's one shared generator: it changes what every later user of it draws.
/// </remarks>
public class YarnSimulation : ScriptBehaviour
{
    // The square of 1e-5 as a 32-bit float: ends closer than this to their last place count as unmoved.
    private const float UnmovedSquared = 9.9999994e-11f;
    private const float NormalizeEpsilon = 1e-5f;

    public int segments = 10;
    public Transform? startPoint;
    public Transform? endPoint;
    public float stiffness = 0.5f;
    public float damping = 0.1f;
    public float gravity = 9.8f;
    public Vector3 gravityDirection = new(0f, -1f, 0f);
    public LayerMask collisionMask;
    public float collisionRadius = 0.1f;
    public float initialBounce = 0.5f;
    public AnimationCurve bounceCurve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, -0.5f), new Keyframe(1f, 0f));
    public bool enablePerturbation = true;
    public float perturbationStrength = 0.2f;
    public float perturbationFrequency = 2f;
    public float perturbationRadius = 1f;
    public Vector3 perturbationDirection = new(0f, 1f, 0f);
    public LineRenderer? lineRenderer;
    public int randomSeed;
    public float noiseScale = 0.5f;
    public float amplitude = 0.2f;
    public float smoothness = 0.25f;

    private Vector3[]? _positions;
    private Vector3 lastStartPos;
    private Vector3 lastEndPos;

    /// <summary>The points of the last computed line (empty before the first <see cref="Play"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    protected override void OnCreated()
    {
        lineRenderer = GetComponent<LineRenderer>();
        Reseed();
    }

    /// <summary>Brings the line up to date with where its two ends are now.</summary>
    public void Play()
    {
        // Checked first so that a bad count changes nothing: no new array, no new seed, no renderer call.
        if (segments <= 0)
            throw new InvalidOperationException($"YarnSimulation on \"{Name}\": segments is {segments}; a line needs at least 1 point (2 for a proper line).");
        if (_positions is null || _positions.Length != segments)
        {
            _positions = new Vector3[segments];
            Reseed();
        }
        if (!EngineObject.IsAlive(startPoint))
            throw new InvalidOperationException($"YarnSimulation on \"{Name}\": startPoint is missing.");
        if (!EngineObject.IsAlive(endPoint))
            throw new InvalidOperationException($"YarnSimulation on \"{Name}\": endPoint is missing.");

        Vector3 s = startPoint.Position;
        Vector3 e = endPoint.Position;
        if (SquaredLength(s - lastStartPos) < UnmovedSquared && SquaredLength(e - lastEndPos) < UnmovedSquared)
            return;
        // Checked before the ends are recorded: otherwise the line would count as drawn and never be drawn.
        if (!EngineObject.IsAlive(lineRenderer))
            throw new InvalidOperationException($"YarnSimulation on \"{Name}\": lineRenderer is missing.");
        lastStartPos = s;
        lastEndPos = e;

        Vector3 span = e - s;
        Vector3 direction = Normalized(span);
        Vector3 axis = SharedRandom.Value > 0.5f ? new Vector3(0f, 0f, 1f) : new Vector3(0f, 0f, -1f);
        Vector3 side = Normalized(Cross(direction, axis));
        float length = MathF.Sqrt(SquaredLength(s - e));

        var points = _positions;
        int n = segments;
        float seed = randomSeed;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float noise = Noise.Perlin(t * noiseScale * length + seed, seed * 0.5f);
            float offset = amplitude * ((noise - 0.5f) * 2f);
            points[i] = s + span * Clamp01(t) + side * offset;
        }
        points[0] = s;
        points[n - 1] = e;

        if (n >= 3)
        {
            float k = Clamp01(smoothness);
            for (int i = 1; i < n - 1; i++)
                points[i] = points[i] + ((points[i - 1] + points[i + 1]) * 0.5f - points[i]) * k;
        }

        lineRenderer.PositionCount = n;
        lineRenderer.SetPositions(points);
    }

    /// <summary>Kept for the scripts; the line is not simulated, so a force changes nothing.</summary>
    public void ApplyExternalForce(Vector3 force, float duration)
    {
    }

    private void Reseed()
    {
        // The local date and time's tick count (100 ns since 0001-01-01), its low 32 bits as a signed number.
        randomSeed = unchecked((int)DateTime.Now.Ticks);
        SharedRandom.InitState(randomSeed);
    }

    private static float SquaredLength(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    private static Vector3 Normalized(Vector3 v)
    {
        float length = MathF.Sqrt(SquaredLength(v));
        return length > NormalizeEpsilon ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
    }

    private static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    // Unlike Math.Clamp, a NaN passes through, as it does for a one-point line (0 / 0), whose point is then pinned.
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
