using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>
/// Axis-aligned bounding-box tree over the world's proxies. Rebuilt when proxies come or go; when they only
/// move, the boxes are refitted: one proxy's path to the root (<see cref="RefitItem"/>), or the whole tree bottom-up.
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
        }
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
    /// Refits the boxes on one proxy's path to the root after it moved; stops where a box comes out unchanged,
    /// since nothing above it can change then. The proxy set must be the one the tree was built over.
    /// </summary>
    public void RefitItem(int item, ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        int index = _leafOf[item];
        ref Node leaf = ref _nodes[index];
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int k = leaf.A; k < leaf.A + leaf.Count; k++)
        {
            min = Vector3.Min(min, mins[_items[k]]);
            max = Vector3.Max(max, maxs[_items[k]]);
        }
        if (min == leaf.Min && max == leaf.Max) return;
        leaf.Min = min;
        leaf.Max = max;
        for (index = _parents[index]; index >= 0; index = _parents[index])
        {
            ref Node node = ref _nodes[index];
            min = Vector3.Min(_nodes[node.A].Min, _nodes[node.B].Min);
            max = Vector3.Max(_nodes[node.A].Max, _nodes[node.B].Max);
            if (min == node.Min && max == node.Max) return;
            node.Min = min;
            node.Max = max;
        }
    }

    public void Refit(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref _nodes[i];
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
    }
}
