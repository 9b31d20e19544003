/*
 * Writes a skeleton description as JSON text, reads it once in Setup and shares that data between
 * three measured paths. UpdateAndPose drives Skeleton and AnimationState objects directly, Floor
 * repeats the matrix work over arrays copied from the same data, and ComponentFrame steps a
 * runtime holding its own 100 scene components. The first two reuse one corner buffer and return a
 * sum taken from it, so their work has a visible result. Animation time carries over from one call
 * to the next, so successive calls measure successive frames.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Animation;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// One frame of 100 skeletons of 30 bones and 30 slots: the animation state advanced (every bone rotated on a
/// Bézier curve, a third also translated and a third scaled, a colour and an event key), the pose applied, the
/// world transforms worked out and every attachment's four corners placed. The floor does the same matrix
/// arithmetic over plain arrays (angles already known, no keys to look up, no objects); the component row is the
/// same 100 skeletons as scene components stepped by a headless runtime, mesh rewriting included.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    private const int Skeletons = 100, Bones = 30;
    private const float Dt = 1f / 60f;

    private readonly Skeleton[] skeletons = new Skeleton[Skeletons];
    private readonly AnimationState[] states = new AnimationState[Skeletons];
    /// <summary>
    /// Holds the corners of one skeleton, four per slot. Each skeleton overwrites the one before,
    /// so a value must be read before the next skeleton is posed.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[Bones * 4];
    private EngineRuntime runtime = null!;

    // The floor's plain arrays: parent index, local pose and world matrix per bone, four local corners per slot.
    private readonly int[] parent = new int[Bones];
    /// <summary>
    /// Angles are in degrees; angle0 and angle1 are the two ends of the floor's linear swing.
    /// </summary>
    private readonly float[] lx = new float[Bones], ly = new float[Bones], angle0 = new float[Bones], angle1 = new float[Bones];
    /// <summary>
    /// World matrices of all skeletons lie end to end: bone i of skeleton k is at k * Bones + i.
    /// </summary>
    private readonly float[] wa = new float[Bones * Skeletons], wb = new float[Bones * Skeletons], wc = new float[Bones * Skeletons],
        wd = new float[Bones * Skeletons], wx = new float[Bones * Skeletons], wy = new float[Bones * Skeletons];
    private readonly Vector2[] local = new Vector2[Bones * 4];
    private float time;

    /// <summary>
    /// Bones b1, b11 and b21 hang off b0 and each other bone off the one before it, so b21 to b29
    /// make a limb of nine. A parent is listed before its children, an order Floor depends on.
    /// </summary>
    internal static string Json()
    {
        var s = new StringBuilder("{ \"bones\": [ { \"name\": \"b0\" }");
        // Three limbs of ten bones hanging off the first.
        for (int i = 1; i < Bones; i++) s.Append($", {{ \"name\": \"b{i}\", \"parent\": \"b{(i % 10 == 1 ? 0 : i - 1)}\", \"x\": 12, \"rotation\": {i % 7} }}");
        s.Append("], \"slots\": [");
        // Slot i sits on bone i, which lets Setup and Floor use one index for both.
        for (int i = 0; i < Bones; i++) s.Append(i == 0 ? "" : ", ").Append($"{{ \"name\": \"s{i}\", \"bone\": \"b{i}\", \"attachment\": \"q\" }}");
        s.Append("], \"skins\": { \"default\": {");
        for (int i = 0; i < Bones; i++) s.Append(i == 0 ? "" : ", ").Append($"\"s{i}\": {{ \"q\": {{ \"x\": 6, \"width\": 12, \"height\": 4 }} }}");
        s.Append("} }, \"events\": { \"tick\": {} }, \"animations\": { \"wave\": { \"bones\": {");
        for (int i = 0; i < Bones; i++)
        {
            // The peak angle grows with the bone number, from 10 for b0 to 39 for b29. Setup uses
            // the same 10 + i for the floor's swing, so change both together.
            s.Append(i == 0 ? "" : ", ").Append($"\"b{i}\": {{ \"rotate\": [ {{ \"time\": 0, \"angle\": 0, \"curve\": [0.4, 0, 0.6, 1] }}, {{ \"time\": 0.5, \"angle\": {10 + i}, \"curve\": [0.4, 0, 0.6, 1] }}, {{ \"time\": 1, \"angle\": -5 }}, {{ \"time\": 1.5, \"angle\": 0 }} ]");
            // The remainder decides the extra keys: b1, b4 and so on translate, b2, b5 and so on
            // scale, and b0, b3 and so on only rotate.
            if (i % 3 == 1) s.Append(", \"translate\": [ { \"time\": 0, \"x\": 0, \"y\": 0 }, { \"time\": 1.5, \"x\": 2, \"y\": 1 } ]");
            if (i % 3 == 2) s.Append(", \"scale\": [ { \"time\": 0, \"x\": 1, \"y\": 1, \"curve\": \"stepped\" }, { \"time\": 0.75, \"x\": 1.1, \"y\": 0.9 } ]");
            s.Append(" }");
        }
        s.Append("}, \"slots\": { \"s3\": { \"color\": [ { \"time\": 0, \"color\": \"#FFFFFFFF\" }, { \"time\": 1.5, \"color\": \"#FF000080\" } ] } },");
        s.Append(" \"events\": [ { \"time\": 0.75, \"name\": \"tick\" } ] } } }");
        return s.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        var data = SkeletonJson.Read(Json(), "bench.skel.json", null);
        for (int k = 0; k < Skeletons; k++)
        {
            skeletons[k] = new Skeleton(data);
            states[k] = new AnimationState(data);
            // Staggered start times put the skeletons at different points of the 1.5 second
            // animation; the last starts at 99 * 0.013 = 1.287.
            states[k].SetAnimation(0, "wave", true).TrackTime = k * 0.013f;
            // An empty handler gives the event key a subscriber, so raising it is part of the
            // measured work.
            states[k].Event += (_, _) => { };
        }
        for (int i = 0; i < Bones; i++)
        {
            var b = data.Bones[i];
            // The root gets -1, which Floor tests for with p < 0.
            parent[i] = b.Parent?.Index ?? -1;
            (lx[i], ly[i], angle0[i], angle1[i]) = (b.X, b.Y, b.Rotation, b.Rotation + 10 + i);
            var c = data.DefaultSkin!.GetAttachment(i, "q")!.Corners;
            for (int q = 0; q < 4; q++) local[i * 4 + q] = c[q];
        }
        runtime = new EngineRuntime(new RuntimeOptions(), HeadlessBackend.WithFixedStep(Dt));
        for (int k = 0; k < Skeletons; k++)
        {
            var sa = new SceneObject("s" + k).AddComponent<SceneSkeleton>();
            sa.AnimationName = "wave";
            sa.SkeletonData = data;
        }
        for (int i = 0; i < 10; i++) runtime.Step(); // meshes and buffers grown outside the measurement
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>
    /// The order matters: the state moves on in time, its pose is written to the skeleton, world
    /// transforms are computed from that pose, and only then can corners be placed.
    /// </summary>
    [Benchmark(Description = "Ours: 100 skeletons updated and posed (one frame)")]
    public float UpdateAndPose()
    {
        float sum = 0;
        for (int k = 0; k < Skeletons; k++)
        {
            var skeleton = skeletons[k];
            var state = states[k];
            state.Update(Dt);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            var slots = skeleton.DrawOrder;
            // The buffer is filled by position in the draw order, so corners[^1] belongs to the
            // slot drawn last.
            for (int i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                slot.Attachment!.ComputeWorldCorners(slot.Bone, corners.AsSpan(i * 4, 4));
            }
            sum += corners[^1].X;
        }
        return sum;
    }

    [Benchmark(Baseline = true, Description = "Floor: the same matrices over plain arrays (one frame)")]
    public float Floor()
    {
        // The time keeps growing between calls and its fraction drives the swing: 2.25 gives t =
        // 0.25. All skeletons share this t. At t = 0.5, bone 3 goes from 3 towards 16 degrees and
        // stands at 9.5.
        time += Dt;
        float t = time % 1f;
        float sum = 0;
        for (int k = 0; k < Skeletons; k++)
        {
            int o = k * Bones;
            for (int i = 0; i < Bones; i++)
            {
                float r = (angle0[i] + (angle1[i] - angle0[i]) * t) * (MathF.PI / 180f);
                float cos = MathF.Cos(r), sin = MathF.Sin(r);
                float la = cos, lb = -sin, lc = sin, ld = cos;
                int p = parent[i];
                if (p < 0)
                {
                    wa[o + i] = la; wb[o + i] = lb; wc[o + i] = lc; wd[o + i] = ld; wx[o + i] = lx[i]; wy[o + i] = ly[i];
                }
                else
                {
                    // Moves the parent index into this skeleton's block: for skeleton 2, bone 11
                    // has parent 0, which becomes 60. The parent's matrix is already this frame's
                    // because parents have lower indices.
                    p += o;
                    wx[o + i] = wa[p] * lx[i] + wb[p] * ly[i] + wx[p];
                    wy[o + i] = wc[p] * lx[i] + wd[p] * ly[i] + wy[p];
                    // Parent matrix times local rotation. These lines read only the parent's
                    // entries and write only the child's, so nothing is overwritten too early.
                    wa[o + i] = wa[p] * la + wb[p] * lc;
                    wb[o + i] = wa[p] * lb + wb[p] * ld;
                    wc[o + i] = wc[p] * la + wd[p] * lc;
                    wd[o + i] = wc[p] * lb + wd[p] * ld;
                }
                for (int q = 0; q < 4; q++)
                {
                    var v = local[i * 4 + q];
                    corners[i * 4 + q] = new Vector2(wa[o + i] * v.X + wb[o + i] * v.Y + wx[o + i], wc[o + i] * v.X + wd[o + i] * v.Y + wy[o + i]);
                }
            }
            sum += corners[^1].X;
        }
        return sum;
    }

    [Benchmark(Description = "100 scene skeleton components, one headless frame")]
    public void ComponentFrame() => runtime.Step();
}
