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
    private Aabb[] _bounds = new Aabb[16];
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

    private void WriteShape(int i) => WriteShape(_colliders[i], i);

    private void WriteShape(Collider c, int i)
    {
        c.ComputeShape(out c.Shape);
        c.Shape.GetBounds(out _bounds[i].Min, out _bounds[i].Max);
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
            StoreInOrder(_tree.Build(_bounds.AsSpan(0, _count)));
            _structureDirty = false;
            _boundsDirty = false;
            return;
        }
        if (_boundsDirty)
        {
            ClearMoved();
            _tree.Refit(_bounds.AsSpan(0, _count));
            _boundsDirty = false;
            return;
        }
        if (_moved.Count == 0) return;
        foreach (var c in _moved)
        {
            c.MoveQueued = false;
            if (c.World != this || c.ProxyIndex < 0) continue;
            WriteShape(c, c.ProxyIndex);
            _tree.MarkLeaf(c.TreeLeaf);
        }
        _moved.Clear();
        _tree.RefitMarked(_bounds.AsSpan(0, _count));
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
            int k = start;
            while (true)
            {
                int from = order[k];
                order[k] = k;
                if (from == start)
                {
                    _colliders[k] = collider;
                    _bounds[k] = box;
                    break;
                }
                _colliders[k] = _colliders[from];
                _bounds[k] = _bounds[from];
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
        if ((layerMask & (1 << c.LayerForQueries)) == 0) return false;
        if (!c.IsTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }
}
