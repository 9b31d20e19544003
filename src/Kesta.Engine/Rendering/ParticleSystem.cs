using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// Camera-facing particles emitted at a rate and in bursts from a cone, sphere or box, each with a lifetime, start
/// speed, size and colour, changed over its life by a colour gradient and a size curve, pulled by gravity. The
/// particles live in arrays of a fixed capacity made once: a dead particle's slot is reused, nothing is allocated
/// per frame, and emission beyond the capacity is dropped.
/// </summary>
/// <remarks>
/// A capacity below 1 is refused by <see cref="MaxParticles"/>; one read from a scene file is raised to 1 with a
/// warning. The system runs on the scaled frame time in every-frame callbacks; <see cref="Simulate"/> steps it by
/// hand (tests, tools, warming up).
/// </remarks>
public sealed partial class ParticleSystem : Renderer
{
    [Persistent] private int maxParticles = 1000;
    [Persistent] private bool playOnAwake = true;
    [Persistent] private bool looping = true;
    [Persistent] private float duration = 5f;
    [Persistent] private float emissionRate = 10f;
    [Persistent] private float[] burstTimes = [];
    [Persistent] private int[] burstCounts = [];
    [Persistent] private float startLifetime = 5f;
    [Persistent] private float startSpeed = 5f;
    [Persistent] private float startSize = 1f;
    [Persistent] private Color startColor = Color.White;
    [Persistent] private ColorGradient? colorOverLifetime;
    [Persistent] private AnimationCurve? sizeOverLifetime;
    [Persistent] private float gravityModifier;
    [Persistent] private ParticleShape shape = ParticleShape.Cone;
    [Persistent] private float shapeAngle = 25f;
    [Persistent] private float shapeRadius = 1f;
    [Persistent] private Vector3 shapeBoxSize = Vector3.One;
    [Persistent] private SimulationSpace simulationSpace = SimulationSpace.Local;
    [Persistent] private int randomSeed;
    // Whether a number has been drawn since the generator was seeded: until then a new seed may replace it.
    private bool rngDrawn;
    [Persistent] private int sortingOrder;

    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private float[] lifetimes = [];
    private float[] sizes = [];
    private Color[] colors = [];
    private int count;
    private bool playing;
    private float time;
    private float emitDebt;
    private int nextBurst;
    private uint rng = 1;

    public const float Gravity = 9.81f;

    /// <summary>The fixed capacity; changing it drops the live particles. At least 1.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system needs a capacity of at least 1.");
            maxParticles = value;
            Allocate();
        }
    }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool Looping { get => looping; set => looping = value; }

    /// <summary>Seconds one cycle lasts: bursts repeat each cycle while looping; without looping emission ends after it.</summary>
    public float Duration { get => duration; set => duration = MathF.Max(0.001f, value); }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get => emissionRate; set => emissionRate = MathF.Max(0f, value); }

    public float StartLifetime { get => startLifetime; set => startLifetime = MathF.Max(0.001f, value); }

    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    public float StartSize { get => startSize; set => startSize = MathF.Max(0f, value); }

    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Multiplies the start colour over each particle's life (0 born, 1 dies); null for none.</summary>
    public ColorGradient? ColorOverLifetime { get => colorOverLifetime; set => colorOverLifetime = value; }

    /// <summary>Multiplies the start size over each particle's life; null for none.</summary>
    public AnimationCurve? SizeOverLifetime { get => sizeOverLifetime; set => sizeOverLifetime = value; }

    /// <summary>Multiplies <see cref="Gravity"/> (downwards along world -Y).</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    public ParticleShape Shape { get => shape; set => shape = value; }

    /// <summary>The cone's half-angle in degrees, 0..90.</summary>
    public float ShapeAngle { get => shapeAngle; set => shapeAngle = Math.Clamp(value, 0f, 90f); }

    public float ShapeRadius { get => shapeRadius; set => shapeRadius = MathF.Max(0f, value); }

    public Vector3 ShapeBoxSize { get => shapeBoxSize; set => shapeBoxSize = Vector3.Max(value, Vector3.Zero); }

    public SimulationSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }

    /// <summary>
    /// Seeds the system's own random numbers (0 picks one from the runtime's random source at play). A seed set
    /// after the system began to play (it plays on awake as soon as it is added to an active object), but before it
    /// drew its first number, takes effect at once; later, at the next play.
    /// </summary>
    public int RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            if (!rngDrawn && value != 0)
                rng = (uint)value;
        }
    }

    /// <summary>Higher orders draw later among sprites, particles and trails.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public int ParticleCount => count;

    public bool IsPlaying => playing;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsRunning => playing || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>Adds a burst of <paramref name="particleCount"/> at <paramref name="atTime"/> seconds into every cycle.</summary>
    public void AddBurst(float atTime, int particleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        int at = burstTimes.Length;
        while (at > 0 && burstTimes[at - 1] > atTime) at--;
        burstTimes = [.. burstTimes[..at], atTime, .. burstTimes[at..]];
        burstCounts = [.. burstCounts[..at], particleCount, .. burstCounts[at..]];
    }

    public void ClearBursts()
    {
        burstTimes = [];
        burstCounts = [];
    }

    public void Play()
    {
        if (positions.Length != maxParticles) Allocate();
        if (!playing)
        {
            time = 0f;
            emitDebt = 0f;
            nextBurst = 0;
            rng = randomSeed != 0 ? (uint)randomSeed : (uint)Runtime.Random.Range(1, int.MaxValue);
            rngDrawn = false;
        }
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int particleCount)
    {
        if (positions.Length != maxParticles) Allocate();
        if (rng == 0) rng = 1;
        for (int i = 0; i < particleCount && count < positions.Length; i++) Spawn();
    }

    protected internal override void OnCreated()
    {
        if (maxParticles < 1)
        {
            Logging.Log.Warning($"Particle system on '{SceneObject.Name}': capacity {maxParticles} is raised to 1.");
            maxParticles = 1;
        }
        Allocate();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (playOnAwake && !playing && count == 0) Play();
    }

    protected internal override void OnFrame()
    {
        long t = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        Simulate(Runtime.Time.DeltaTime);
        Kesta.Engine.Diagnostics.FrameProfiler.End(Kesta.Engine.Diagnostics.ProfilePhase.Particles, t);
    }

    private void Allocate()
    {
        int n = Math.Max(1, maxParticles);
        positions = new Vector3[n];
        velocities = new Vector3[n];
        ages = new float[n];
        lifetimes = new float[n];
        sizes = new float[n];
        colors = new Color[n];
        count = 0;
    }
}
