using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>
/// Axis-aligned bounding-box tree over the world's proxies. Rebuilt when proxies come or go; when they only
/// move, the boxes are refitted: the nodes above the moved proxies, each once (<see cref="RefitItems"/>), or the
/// whole tree bottom-up.
/// </summary>
/// <remarks>Nodes are stored in pre-order, so every child sits after its parent and a reverse sweep refits.</remarks>
internal sealed class BoundingVolumeTree
{
    private const int LeafSize = 4;

    internal struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int A;     // internal: left child; leaf: first item
        public int B;     // internal: right child
        public int Count; // 0 for an internal node
    }

    private Node[] _nodes = new Node[16];
    private int[] _items = new int[8];
    private int _nodeCount;
    private Vector3[] _centroids = new Vector3[8];
    private int[] _parents = new int[16];
    private int[] _leafOf = new int[8];
    private int[] _depth = new int[16];
    private bool[] _dirty = new bool[16];
    // The nodes marked for a refit, by depth: every child is one level deeper than its parent, so refitting the
    // deepest level first refits each node once, after its children, with no sort.
    private int[]?[] _dirtyByDepth = [];
    private int[] _dirtyCount = [];
    private int _maxDepth;

    public int NodeCount => _nodeCount;

    public ReadOnlySpan<Node> Nodes => _nodes.AsSpan(0, _nodeCount);

    public ReadOnlySpan<int> Items => _items;

    public void Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        int n = mins.Length;
        _nodeCount = 0;
        if (n == 0) return;
        if (_items.Length < n)
        {
            _items = new int[n];
            _centroids = new Vector3[n];
            _leafOf = new int[n];
        }
        if (_nodes.Length < 2 * n)
        {
            _nodes = new Node[2 * n];
            _parents = new int[2 * n];
            _depth = new int[2 * n];
            _dirty = new bool[2 * n];
        }
        _maxDepth = 0;
        for (int i = 0; i < n; i++)
        {
            _items[i] = i;
            _centroids[i] = (mins[i] + maxs[i]) * 0.5f;
        }
        BuildRange(mins, maxs, 0, n, -1);
    }

    private int BuildRange(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, int start, int count, int parent)
    {
        int index = _nodeCount++;
        _parents[index] = parent;
        int depth = parent < 0 ? 0 : _depth[parent] + 1;
        _depth[index] = depth;
        if (depth > _maxDepth) _maxDepth = depth;
        ref Node node = ref _nodes[index];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int it = _items[i];
            min = Vector3.Min(min, mins[it]);
            max = Vector3.Max(max, maxs[it]);
            cmin = Vector3.Min(cmin, _centroids[it]);
            cmax = Vector3.Max(cmax, _centroids[it]);
        }
        node.Min = min;
        node.Max = max;
        if (count <= LeafSize)
        {
            node.A = start;
            node.Count = count;
            for (int i = start; i < start + count; i++) _leafOf[_items[i]] = index;
            return index;
        }
        var span = cmax - cmin;
        int axis = span.X >= span.Y && span.X >= span.Z ? 0 : span.Y >= span.Z ? 1 : 2;
        int mid = start + count / 2;
        Select(start, start + count - 1, mid, axis);
        int left = BuildRange(mins, maxs, start, mid - start, index);
        int right = BuildRange(mins, maxs, mid, start + count - mid, index);
        ref Node again = ref _nodes[index];
        again.A = left;
        again.B = right;
        again.Count = 0;
        return index;
    }

    /// <summary>Quickselect on centroids so that the median splits the range in O(n).</summary>
    private void Select(int lo, int hi, int k, int axis)
    {
        while (hi > lo)
        {
            float pivot = _centroids[_items[(lo + hi) >> 1]][axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (_centroids[_items[i]][axis] < pivot) i++;
                while (_centroids[_items[j]][axis] > pivot) j--;
                if (i <= j)
                {
                    (_items[i], _items[j]) = (_items[j], _items[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    /// <summary>
    /// Refits the boxes above the given proxies after they moved, each node at most once: the leaves of the moved
    /// proxies are refitted first, then level by level upwards only the parents of boxes that changed. A node shared
    /// by many moved proxies (the root, the upper levels) is refitted once rather than once per proxy, and a path
    /// stops where a box comes out unchanged, since nothing above it can change then. The proxy set must be the one
    /// the tree was built over.
    /// </summary>
    public void RefitItems(ReadOnlySpan<int> items, ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        if (items.IsEmpty || _nodeCount == 0) return;
        if (_dirtyCount.Length <= _maxDepth)
        {
            Array.Resize(ref _dirtyByDepth, _maxDepth + 1);
            Array.Resize(ref _dirtyCount, _maxDepth + 1);
        }
        foreach (int item in items)
            MarkDirty(_leafOf[item]);
        for (int d = _maxDepth; d >= 0; d--)
        {
            // Parents are marked one level up while this level is walked; this level gains no new entries.
            int[]? level = _dirtyByDepth[d];
            int count = _dirtyCount[d];
            for (int k = 0; k < count; k++)
            {
                int index = level![k];
                _dirty[index] = false;
                ref Node node = ref _nodes[index];
                var (min, max) = (node.Min, node.Max);
                RefitNode(ref node, mins, maxs);
                if ((node.Min != min || node.Max != max) && _parents[index] >= 0)
                    MarkDirty(_parents[index]);
            }
            _dirtyCount[d] = 0;
        }
    }

    private void MarkDirty(int index)
    {
        if (_dirty[index]) return;
        _dirty[index] = true;
        int d = _depth[index];
        ref int[]? level = ref _dirtyByDepth[d];
        if (level is null || _dirtyCount[d] == level.Length)
            Array.Resize(ref level, Math.Max(16, (level?.Length ?? 0) * 2));
        level[_dirtyCount[d]++] = index;
    }

    private void RefitNode(ref Node node, ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        if (node.Count > 0)
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int k = node.A; k < node.A + node.Count; k++)
            {
                min = Vector3.Min(min, mins[_items[k]]);
                max = Vector3.Max(max, maxs[_items[k]]);
            }
            node.Min = min;
            node.Max = max;
        }
        else
        {
            node.Min = Vector3.Min(_nodes[node.A].Min, _nodes[node.B].Min);
            node.Max = Vector3.Max(_nodes[node.A].Max, _nodes[node.B].Max);
        }
    }

    public void Refit(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
            RefitNode(ref _nodes[i], mins, maxs);
    }
}
