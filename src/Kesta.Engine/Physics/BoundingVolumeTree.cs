using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>
/// Axis-aligned bounding-box tree over the world's proxies. Rebuilt when proxies come or go; when they only
/// move, the boxes are refitted: the nodes marked since the last refit (<see cref="MarkLeaf"/>, <see cref="RefitMarked"/>),
/// or the whole tree bottom-up.
/// </summary>
/// <remarks>
/// Nodes are stored in pre-order, so every child sits after its parent and a reverse sweep refits. A leaf covers
/// a range of proxies: <see cref="Build"/> gives the order the caller must store them in, so that the few proxies
/// of a leaf lie side by side in memory and refitting one costs a cache line, not one per proxy.
/// </remarks>
internal sealed class BoundingVolumeTree
{
    private const int LeafSize = 4;
    // A leaf refitted after a move is given this fraction of its size as a margin on every side, so that the next
    // small moves (objects drifting about) stay inside it and refit nothing. Queries test the proxies themselves,
    // so a looser leaf costs them a few more tests, never a different answer. A build or a full refit is tight.
    private const float LeafMargin = 0.1f;

    internal struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int A;     // internal: left child; leaf: first proxy
        public int B;     // internal: right child
        public int Count; // 0 for an internal node
        public int Parent; // -1 for the root; beside the box, so that walking up costs no other cache line
    }

    private Node[] _nodes = new Node[16];
    private int[] _items = new int[8];
    private int _nodeCount;
    private Vector3[] _centroids = new Vector3[8];
    private int[] _leafOf = new int[8];
    // One bit per node: boxes to refit at the next RefitMarked. Above it, one bit per word of those with a bit set,
    // so that a sweep over a few marks in a large tree reads a few words, not all of them.
    private ulong[] _dirty = new ulong[1];
    private ulong[] _dirtyWords = new ulong[1];
    private int _dirtyTop = -1; // the highest word of _dirtyWords with a bit set

    public int NodeCount => _nodeCount;

    public ReadOnlySpan<Node> Nodes => _nodes.AsSpan(0, _nodeCount);

    /// <summary>
    /// Builds over the proxies' boxes and returns the order to store them in: entry k is the index (in the order
    /// given) of the proxy that must move to index k. Leaves refer to proxies by that new index. The span is the
    /// tree's scratch: the caller may overwrite it, and it is valid until the next build.
    /// </summary>
    public Span<int> Build(ReadOnlySpan<Aabb> boxes)
    {
        int n = boxes.Length;
        _nodeCount = 0;
        _dirtyTop = -1;
        if (n == 0) return [];
        if (_items.Length < n)
        {
            _items = new int[n];
            _centroids = new Vector3[n];
            _leafOf = new int[n];
        }
        if (_nodes.Length < 2 * n)
        {
            _nodes = new Node[2 * n];
            _dirty = new ulong[(2 * n + 63) >> 6];
            _dirtyWords = new ulong[(_dirty.Length + 63) >> 6];
        }
        else
        {
            Array.Clear(_dirty);
            Array.Clear(_dirtyWords);
        }
        for (int i = 0; i < n; i++)
        {
            _items[i] = i;
            _centroids[i] = (boxes[i].Min + boxes[i].Max) * 0.5f;
        }
        BuildRange(boxes, 0, n, -1);
        return _items.AsSpan(0, n);
    }

    private int BuildRange(ReadOnlySpan<Aabb> boxes, int start, int count, int parent)
    {
        int index = _nodeCount++;
        ref Node node = ref _nodes[index];
        node.Parent = parent;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int it = _items[i];
            min = Vector3.Min(min, boxes[it].Min);
            max = Vector3.Max(max, boxes[it].Max);
            cmin = Vector3.Min(cmin, _centroids[it]);
            cmax = Vector3.Max(cmax, _centroids[it]);
        }
        node.Min = min;
        node.Max = max;
        if (count <= LeafSize)
        {
            node.A = start;
            node.Count = count;
            for (int i = start; i < start + count; i++) _leafOf[i] = index;
            return index;
        }
        var span = cmax - cmin;
        int axis = span.X >= span.Y && span.X >= span.Z ? 0 : span.Y >= span.Z ? 1 : 2;
        int mid = start + count / 2;
        Select(start, start + count - 1, mid, axis);
        int left = BuildRange(boxes, start, mid - start, index);
        int right = BuildRange(boxes, mid, start + count - mid, index);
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

    /// <summary>The leaf over each proxy (by its index in the stored order), as of the last build.</summary>
    public ReadOnlySpan<int> LeafOf => _leafOf;

    /// <summary>Marks a leaf (<see cref="LeafOf"/> a proxy whose box changed) for the next <see cref="RefitMarked"/>.</summary>
    public void MarkLeaf(int leaf)
    {
        int w = leaf >> 6;
        _dirty[w] |= 1UL << leaf;
        _dirtyWords[w >> 6] |= 1UL << w;
        if (w >> 6 > _dirtyTop) _dirtyTop = w >> 6;
    }

    /// <summary>
    /// Refits every marked node once, children before parents, and marks a parent only when its child's box came
    /// out changed: however many proxies moved beneath it, a node is recomputed at most once. A leaf whose proxies
    /// are still inside its box is left as it is.
    /// </summary>
    public void RefitMarked(ReadOnlySpan<Aabb> boxes)
    {
        var nodes = _nodes;
        var dirty = _dirty;
        var words = _dirtyWords;
        // Highest bit first, at both levels: in pre-order a child's index is above its parent's, so a parent marked
        // on the way lands below the bit just taken, and these loops still reach it.
        for (int s = _dirtyTop; s >= 0; s--)
        {
            while (words[s] != 0)
            {
                int wb = 63 - BitOperations.LeadingZeroCount(words[s]);
                words[s] &= ~(1UL << wb);
                int w = (s << 6) | wb;
                ulong bits = dirty[w];
                dirty[w] = 0;
                while (bits != 0)
                {
                    int b = 63 - BitOperations.LeadingZeroCount(bits);
                    bits &= ~(1UL << b);
                    int index = (w << 6) | b;
                    ref Node node = ref nodes[index];
                    Vector3 min, max;
                    if (node.Count > 0)
                    {
                        LeafBounds(boxes, node.A, node.Count, out min, out max);
                        if (Vector3.Max(min, node.Min) == min && Vector3.Min(max, node.Max) == max)
                            continue; // still inside the leaf's box
                        var ext = max - min;
                        var margin = new Vector3(LeafMargin * MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z)));
                        min -= margin;
                        max += margin;
                    }
                    else
                    {
                        min = Vector3.Min(nodes[node.A].Min, nodes[node.B].Min);
                        max = Vector3.Max(nodes[node.A].Max, nodes[node.B].Max);
                    }
                    if (min == node.Min && max == node.Max) continue;
                    node.Min = min;
                    node.Max = max;
                    int parent = node.Parent;
                    if (parent < 0) continue;
                    int pw = parent >> 6;
                    if (pw == w)
                    {
                        bits |= 1UL << parent;
                    }
                    else
                    {
                        dirty[pw] |= 1UL << parent;
                        words[pw >> 6] |= 1UL << pw;
                    }
                }
            }
        }
        _dirtyTop = -1;
    }

    // The box around a leaf's proxies, which lie side by side from its first.
    private static void LeafBounds(ReadOnlySpan<Aabb> boxes, int first, int count, out Vector3 min, out Vector3 max)
    {
        min = boxes[first].Min;
        max = boxes[first].Max;
        for (int k = first + 1; k < first + count; k++)
        {
            min = Vector3.Min(min, boxes[k].Min);
            max = Vector3.Max(max, boxes[k].Max);
        }
    }

    public void Refit(ReadOnlySpan<Aabb> boxes)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref _nodes[i];
            if (node.Count > 0)
            {
                LeafBounds(boxes, node.A, node.Count, out node.Min, out node.Max);
            }
            else
            {
                node.Min = Vector3.Min(_nodes[node.A].Min, _nodes[node.B].Min);
                node.Max = Vector3.Max(_nodes[node.A].Max, _nodes[node.B].Max);
            }
        }
        Array.Clear(_dirty);
        Array.Clear(_dirtyWords);
        _dirtyTop = -1;
    }
}
