using System.Numerics;

namespace Kesta.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Popping an inner node frees one slot and fills at most two, so the stack grows by at most
    /// one per level; 64 slots cover 63 levels below the root.
    /// </summary>
    private const int StackDepth = 64;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero) return false;
        Prepare();
        if (_tree.NodeCount == 0) return false;
        var origin = ray.Origin;
        var invDir = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        var nodes = _tree.Nodes;
        var room = _room;
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        Span<int> stack = stackalloc int[StackDepth];
        int sp = 0;
        if (!ShapeMath.RayAabb(origin, invDir, nodes[0].Min, nodes[0].Max, best, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (node.Count > 0)
            {
                for (int i = node.A; i < node.A + node.Count; i++)
                {
                    // The box first: the leaf's boxes share a line or two, and most of a leaf's colliders miss.
                    if (!ShapeMath.RayAabb(origin, invDir, room[i].Min, room[i].Max, best, out _)) continue;
                    var c = _colliders[i];
                    if (!Accepts(c, layerMask, triggers)) continue;
                    ref readonly var s = ref c.Shape;
                    bool got = s.IsSphere
                        ? ShapeMath.RaySphere(ray, s.Center, s.Radius, best, out float d, out Vector3 n)
                        : ShapeMath.RayBox(ray, s, best, out d, out n);
                    if (got && (d < best || bestIndex < 0))
                    {
                        best = d;
                        bestIndex = i;
                        bestNormal = n;
                    }
                }
                continue;
            }
            ref readonly var l = ref nodes[node.A];
            ref readonly var r = ref nodes[node.B];
            bool hl = ShapeMath.RayAabb(origin, invDir, l.Min, l.Max, best, out float tl);
            bool hr = ShapeMath.RayAabb(origin, invDir, r.Min, r.Max, best, out float tr);
            // Push the farther child first so the nearer one is searched first and shrinks 'best' early.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = node.B; stack[sp++] = node.A; }
                else { stack[sp++] = node.A; stack[sp++] = node.B; }
            }
            else if (hl) stack[sp++] = node.A;
            else if (hr) stack[sp++] = node.B;
        }
        if (bestIndex < 0) return false;
        hit = new RaycastHit { Point = ray.GetPoint(best), Normal = bestNormal, Distance = best, Collider = _colliders[bestIndex] };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Colliders touching or inside the sphere, in the order they joined the world. Fills at most
    /// <c>results.Length</c> entries and returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => SphereProbe(center, radius, out var probe) ? Overlap(probe, results, layerMask, triggers) : 0;

    /// <summary>
    /// Colliders touching or inside the box centred at <paramref name="center"/> with half sizes
    /// <paramref name="halfExtents"/> along its own axes, rotated by <paramref name="orientation"/>.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => BoxProbe(center, halfExtents, orientation, out var probe) ? Overlap(probe, results, layerMask, triggers) : 0;

    /// <summary>Allocating form for scripts: a new array of every collider in the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => SphereProbe(center, radius, out var probe) ? OverlapToArray(probe, layerMask, triggers) : [];

    /// <summary>Allocating form for scripts: a new array of every collider in the oriented box.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => BoxProbe(center, halfExtents, orientation, out var probe) ? OverlapToArray(probe, layerMask, triggers) : [];

    /// <summary>False for a negative or NaN radius, which matches nothing.</summary>
    private static bool SphereProbe(Vector3 center, float radius, out ColliderShape probe)
    {
        // A zero radius is valid and acts as a point, because touching counts as overlap.
        probe = new ColliderShape { IsSphere = true, Center = center, Radius = radius, Rotation = Quaternion.Identity };
        return radius >= 0f;
    }

    /// <summary>False when a half size is negative or NaN, which matches nothing.</summary>
    private static bool BoxProbe(Vector3 center, Vector3 halfExtents, Quaternion orientation, out ColliderShape probe)
    {
        probe = default;
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f)) return false;
        // An all-zero quaternion has no length to normalise and would turn into NaN, so it is read
        // as no rotation. Others are normalised because ShapeMath uses the conjugate as the
        // inverse, which holds only for unit quaternions.
        probe = new ColliderShape
        {
            Center = center,
            HalfExtents = halfExtents,
            Rotation = orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation),
        };
        return true;
    }

    private Collider[] OverlapToArray(in ColliderShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        _scratch.Clear();
        var sink = new ListSink(_scratch);
        Collect(probe, ref sink, layerMask, triggers);
        var arr = _scratch.ToArray();
        // Emptied after the copy so that the reused list does not keep colliders alive between
        // queries.
        _scratch.Clear();
        SortByOrder(arr);
        return arr;
    }

    /// <summary>
    /// When more colliders match than fit, the walk stops early: the span holds the first matches
    /// the tree reached, sorted among themselves, not the earliest to join.
    /// </summary>
    private int Overlap(in ColliderShape probe, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        var sink = new SpanSink(results);
        // Passed by reference because SpanSink is a struct; a copy would leave Count at 0 here.
        Collect(probe, ref sink, layerMask, triggers);
        SortByOrder(results[..sink.Count]);
        return sink.Count;
    }

    // Where one tree walk puts what it finds. Sinks are structs, so each walk is compiled for its sink and
    // neither boxes nor allocates.
    private interface IColliderSink
    {
        /// <summary>
        /// Collect checks this before the walk and after each Add, so Add may assume there is room.
        /// </summary>
        bool IsFull { get; }

        void Add(Collider collider);
    }

    private ref struct SpanSink(Span<Collider> span) : IColliderSink
    {
        private readonly Span<Collider> span = span;
        public int Count;

        /// <summary>
        /// An empty span is full from the start, so Collect returns before walking.
        /// </summary>
        public readonly bool IsFull => Count == span.Length;

        public void Add(Collider collider) => span[Count++] = collider;
    }

    private readonly struct ListSink(List<Collider> list) : IColliderSink
    {
        public bool IsFull => false;

        public void Add(Collider collider) => list.Add(collider);
    }

    private void Collect<TSink>(in ColliderShape probe, ref TSink sink, int layerMask, QueryTriggerInteraction triggers)
        where TSink : IColliderSink, allows ref struct
    {
        Prepare();
        if (_tree.NodeCount == 0 || sink.IsFull) return;
        probe.GetBounds(out var pmin, out var pmax);
        var nodes = _tree.Nodes;
        Span<int> stack = stackalloc int[StackDepth];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (!AabbOverlap(pmin, pmax, node.Min, node.Max)) continue;
            if (node.Count == 0)
            {
                stack[sp++] = node.B;
                stack[sp++] = node.A;
                continue;
            }
            for (int i = node.A; i < node.A + node.Count; i++)
            {
                if (!AabbOverlap(pmin, pmax, _room[i].Min, _room[i].Max)) continue;
                var c = _colliders[i];
                if (!Accepts(c, layerMask, triggers) || !ShapesOverlap(probe, c.Shape)) continue;
                sink.Add(c);
                if (sink.IsFull) return;
            }
        }
    }

    /// <summary>
    /// Sphere against box is symmetric, so when only the collider is a sphere the roles are swapped
    /// and the probe is passed as the box.
    /// </summary>
    private static bool ShapesOverlap(in ColliderShape probe, in ColliderShape shape)
    {
        if (probe.IsSphere) return ShapeMath.SphereOverlaps(probe.Center, probe.Radius, shape);
        if (shape.IsSphere) return ShapeMath.SphereOverlaps(shape.Center, shape.Radius, probe);
        return ShapeMath.BoxesOverlap(probe, shape);
    }

    /// <summary>
    /// Comparisons are inclusive, so boxes that only touch overlap: a maximum X of 1 meets a
    /// minimum X of 1.
    /// </summary>
    private static bool AabbOverlap(in Vector3 amin, in Vector3 amax, in Vector3 bmin, in Vector3 bmax)
        => amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    /// <summary>
    /// Sorts on Order, not on array index, because Remove moves the last collider into the freed
    /// slot and index order stops matching join order. The cost can grow with the square of the
    /// result count.
    /// </summary>
    private static void SortByOrder(Span<Collider> span)
    {
        // Results are few; an insertion sort keeps them in join order without allocating a comparer.
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Order > x.Order)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = x;
        }
    }
}
