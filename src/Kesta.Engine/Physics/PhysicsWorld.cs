using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Physics;

/// <summary>
/// The colliders of one runtime and the queries over them. Queries allocate nothing: callers pass result buffers,
/// and the allocating forms copy from a list the world reuses.
/// </summary>
/// <remarks>
/// Colliders report their own moves (a change of their transform, a parent's, the hierarchy above them, or their
/// shape), and the next query re-reads and refits only those: a collider that did not move costs nothing per frame.
/// The tree is rebuilt only when colliders come or go. Queries are main-thread only, like the rest of the engine.
/// <para>
/// The tree is built over each collider's roomy box, which the collider also holds: a move that stays inside it
/// (an object drifting about one place) touches neither the tree nor the world's arrays, only the collider and its
/// transform, which the move itself has just touched. Queries test the colliders' shapes, so the room never
/// changes an answer. The tight boxes are kept for the contact sweep, and only while there are bodies to step.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>A world outside any runtime (tools, tests, benchmarks).</summary>
    public PhysicsWorld() { }

    /// <summary>The world of a runtime, made on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var world = runtime.GetService<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld();
            runtime.SetService(world);
            world.Attach(runtime);
        }
        return world;
    }

    private Collider[] _colliders = new Collider[16];
    // Tight boxes, for the contact sweep; not written while there are no bodies (_tightStale says they are behind).
    private Aabb[] _bounds = new Aabb[16];
    // The roomy boxes the tree is built over, each a copy of its collider's Room.
    private Aabb[] _room = new Aabb[16];
    private bool _tightStale;
    private int _count;
    private int _nextOrder;
    private bool _structureDirty;
    private bool _boundsDirty;
    private readonly List<Collider> _moved = new();
    private readonly BoundingVolumeTree _tree = new();
    private readonly List<Collider> _scratch = new();

    /// <summary>Whether queries report trigger colliders unless a query says otherwise. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders taking part in queries.</summary>
    public int ColliderCount => _count;

    internal void Add(Collider collider)
    {
        if (collider.ProxyIndex >= 0) return;
        if (_count == _colliders.Length)
        {
            int cap = _count * 2;
            Array.Resize(ref _colliders, cap);
            Array.Resize(ref _bounds, cap);
            Array.Resize(ref _room, cap);
        }
        int i = _count++;
        _colliders[i] = collider;
        collider.ProxyIndex = i;
        collider.Order = _nextOrder++;
        collider.World = this;
        collider.Transform.AddPlacementListener(collider);
        WriteShape(i);
        _structureDirty = true;
        _structureVersion++;
    }

    internal void Remove(Collider collider)
    {
        int i = collider.ProxyIndex;
        if (i < 0 || collider.World != this) return;
        int last = --_count;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _bounds[i] = _bounds[last];
            _room[i] = _room[last];
            _colliders[i].ProxyIndex = i;
        }
        _colliders[last] = null!;
        collider.Transform.RemovePlacementListener(collider);
        collider.ProxyIndex = -1;
        collider.World = null;
        collider.Body = null;
        _structureDirty = true;
        _structureVersion++;
    }

    /// <summary>Queues one collider for a re-read at the next query; called when its shape or placement changed.</summary>
    internal void MarkMoved(Collider collider)
    {
        if (collider.ProxyIndex < 0 || collider.World != this || collider.MoveQueued) return;
        collider.MoveQueued = true;
        _moved.Add(collider);
    }

    /// <summary>Re-reads every collider's placement and refits the whole tree. Moves are tracked on their own; this is for callers that want a full re-read.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _count; i++) WriteShape(i);
        ClearMoved();
        _boundsDirty = true;
    }

    // Re-reads a collider and makes its room tight again (a build or a full refit starts from tight boxes).
    private void WriteShape(int i)
    {
        var c = _colliders[i];
        c.ComputeShape(out c.Shape);
        ref var box = ref _bounds[i];
        c.Shape.GetBounds(out box.Min, out box.Max);
        c.Room = box;
        _room[i] = box;
    }

    // A collider gets this share of its size as room on every side when it first leaves its room, twice as much each
    // time after, up to MaxRoom: one that keeps moving about one place soon stops reaching the tree, and one that
    // travels pays a refit every few of its own sizes, with a box at most three times as wide as it is.
    private const float FirstRoom = 0.125f;
    private const float MaxRoom = 1f;

    /// <summary>Re-reads a moved collider; true when it left its room, which the tree must then be refitted for.</summary>
    private bool ReadMoved(Collider c, int i, bool tight)
    {
        c.ComputeShape(out c.Shape);
        c.Shape.GetBounds(out var min, out var max);
        if (tight)
        {
            _bounds[i].Min = min;
            _bounds[i].Max = max;
        }
        else
        {
            _tightStale = true;
        }
        ref var room = ref c.Room;
        if (Vector3.Max(min, room.Min) == min && Vector3.Min(max, room.Max) == max) return false;
        float share = c.RoomShare = c.RoomShare == 0f ? FirstRoom : MathF.Min(2f * c.RoomShare, MaxRoom);
        var ext = max - min;
        var margin = new Vector3(share * MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)));
        room.Min = min - margin;
        room.Max = max + margin;
        _room[i] = room;
        return true;
    }

    /// <summary>Brings the tight boxes up to date for the contact sweep after moves made while there were no bodies.</summary>
    private void CatchUpTightBoxes()
    {
        if (!_tightStale) return;
        for (int i = 0; i < _count; i++) _colliders[i].Shape.GetBounds(out _bounds[i].Min, out _bounds[i].Max);
        _tightStale = false;
    }

    private void ClearMoved()
    {
        foreach (var c in _moved) c.MoveQueued = false;
        _moved.Clear();
    }

    private void Prepare()
    {
        if (_structureDirty)
        {
            // Placements are read afresh: colliders added this frame are often moved right after.
            for (int i = 0; i < _count; i++) WriteShape(i);
            ClearMoved();
            StoreInOrder(_tree.Build(_room.AsSpan(0, _count)));
            _structureDirty = false;
            _boundsDirty = false;
            _tightStale = false;
            return;
        }
        if (_boundsDirty)
        {
            ClearMoved();
            _tree.Refit(_room.AsSpan(0, _count));
            _boundsDirty = false;
            _tightStale = false;
            return;
        }
        if (_moved.Count == 0) return;
        bool tight = _bodyCount > 0;
        bool refit = false;
        foreach (var c in _moved)
        {
            c.MoveQueued = false;
            if (c.World != this || c.ProxyIndex < 0) continue;
            if (!ReadMoved(c, c.ProxyIndex, tight)) continue;
            _tree.MarkLeaf(c.TreeLeaf);
            refit = true;
        }
        _moved.Clear();
        if (refit) _tree.RefitMarked(_room.AsSpan(0, _count));
    }

    /// <summary>
    /// Moves the proxies into the order the tree's leaves cover them in (<paramref name="order"/>[k] is the proxy
    /// that goes to index k), following each cycle of the permutation so that nothing is copied twice.
    /// </summary>
    private void StoreInOrder(Span<int> order)
    {
        for (int start = 0; start < order.Length; start++)
        {
            if (order[start] == start) continue;
            var collider = _colliders[start];
            var box = _bounds[start];
            var room = _room[start];
            int k = start;
            while (true)
            {
                int from = order[k];
                order[k] = k;
                if (from == start)
                {
                    _colliders[k] = collider;
                    _bounds[k] = box;
                    _room[k] = room;
                    break;
                }
                _colliders[k] = _colliders[from];
                _bounds[k] = _bounds[from];
                _room[k] = _room[from];
                k = from;
            }
        }
        var leafOf = _tree.LeafOf;
        for (int i = 0; i < order.Length; i++)
        {
            var c = _colliders[i];
            c.ProxyIndex = i;
            c.TreeLeaf = leafOf[i];
        }
        _sweepCount = -1;
    }

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // Every layer passes an all-layers mask, without reading the collider's object for its layer.
        if (layerMask != -1 && (layerMask & (1 << c.LayerForQueries)) == 0) return false;
        if (!c.IsTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }
}
