using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Physics;

/// <summary>
/// The colliders of one runtime and the queries over them. Queries allocate nothing: callers pass result buffers,
/// and the allocating forms copy from a list the world reuses.
/// </summary>
/// <remarks>
/// Placements are read at the first query of each frame (and when a collider's own shape changes): a collider
/// moved by its transform later in the same frame is seen at its new place only after <see cref="SyncTransforms"/>
/// or from the next frame on. The tree is refitted, not rebuilt, when colliders only move.
/// Queries are main-thread only, like the rest of the engine.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly Func<int>? _frameSource;
    private int _syncedFrame = int.MinValue;

    /// <summary>A world outside any runtime (tools, tests, benchmarks): placements are read only on <see cref="SyncTransforms"/> and at the first query.</summary>
    public PhysicsWorld() { }

    private PhysicsWorld(Func<int> frameSource) => _frameSource = frameSource;

    /// <summary>The world of a runtime, made on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var world = runtime.GetService<PhysicsWorld>();
        if (world is null)
        {
            var time = runtime.Time;
            world = new PhysicsWorld(() => time.FrameCount);
            runtime.SetService(world);
        }
        return world;
    }

    private Collider[] _colliders = new Collider[16];
    private ColliderShape[] _shapes = new ColliderShape[16];
    private Vector3[] _mins = new Vector3[16];
    private Vector3[] _maxs = new Vector3[16];
    private int _count;
    private int _nextOrder;
    private bool _structureDirty;
    private bool _boundsDirty;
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
            Array.Resize(ref _shapes, cap);
            Array.Resize(ref _mins, cap);
            Array.Resize(ref _maxs, cap);
        }
        int i = _count++;
        _colliders[i] = collider;
        collider.ProxyIndex = i;
        collider.Order = _nextOrder++;
        collider.World = this;
        WriteShape(i);
        _structureDirty = true;
    }

    internal void Remove(Collider collider)
    {
        int i = collider.ProxyIndex;
        if (i < 0 || collider.World != this) return;
        int last = --_count;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _shapes[i] = _shapes[last];
            _mins[i] = _mins[last];
            _maxs[i] = _maxs[last];
            _colliders[i].ProxyIndex = i;
        }
        _colliders[last] = null!;
        collider.ProxyIndex = -1;
        collider.World = null;
        _structureDirty = true;
    }

    /// <summary>Re-reads one collider's placement; called when its shape, transform or layer changed.</summary>
    internal void MarkMoved(Collider collider)
    {
        if (collider.ProxyIndex < 0 || collider.World != this) return;
        WriteShape(collider.ProxyIndex);
        _boundsDirty = true;
    }

    /// <summary>Re-reads every collider's placement. Cheap enough per frame; queries also sync moved colliders on their own.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _count; i++) WriteShape(i);
        _boundsDirty = true;
        _syncedFrame = _frameSource?.Invoke() ?? 0;
    }

    private void WriteShape(int i)
    {
        var c = _colliders[i];
        c.ComputeShape(out _shapes[i]);
        _shapes[i].GetBounds(out _mins[i], out _maxs[i]);
    }

    private void Prepare()
    {
        // Transforms carry no change stamp, so placements are re-read once per frame, at its first query.
        int frame = _frameSource?.Invoke() ?? 0;
        if (frame != _syncedFrame)
        {
            _syncedFrame = frame;
            for (int i = 0; i < _count; i++) WriteShape(i);
            _boundsDirty = true;
        }
        if (_structureDirty)
        {
            // A rebuild costs more than a re-read, and colliders added this frame are often moved right after.
            if (frame == _syncedFrame)
                for (int i = 0; i < _count; i++) WriteShape(i);
            _tree.Build(_mins.AsSpan(0, _count), _maxs.AsSpan(0, _count));
            _structureDirty = false;
            _boundsDirty = false;
        }
        else if (_boundsDirty)
        {
            _tree.Refit(_mins.AsSpan(0, _count), _maxs.AsSpan(0, _count));
            _boundsDirty = false;
        }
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
