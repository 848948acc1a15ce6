using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeBattery.Engine.Physics;

/// <summary>
/// A uniform grid for finding which balls may touch. Cells are hashed, so the world needs no bounds:
/// a shot that falls for ever costs no more than one at rest. Each item (a centre and a reach) is filed
/// under every cell its padded box touches; a query gives back every other item sharing a cell with it,
/// once each, in ascending item order. Items too big for the grid, or with no finite box, are kept
/// apart and given to every query, so nothing the exact test would keep is ever left out.
/// Arrays only grow (with room to spare), so a warm grid allocates nothing.
/// </summary>
internal sealed class BroadPhaseGrid
{
    // Past this many cells an item is cheaper to hand to every query than to file.
    const int MaxCellsPerItem = 64;
    // Cell sizes stay within 2^-16 .. 2^20 world units whatever the shapes.
    const int MinExponent = -18;
    const int MaxExponent = 18;

    struct Item
    {
        // The padded box, or NaN when the ball has none (then the item is large).
        public Vector3 lo, hi;
        internal float width;
        internal int layerBit;
        public int x0, y0, z0, x1, y1, z1;
        internal bool large;
        // On a layer no query looks for: not filed.
        public bool hidden;
    }

    Item[] _items = Array.Empty<Item>();
    int _count;
    int[] _large = Array.Empty<int>();
    int _largeCount;
    // Bucket b holds _entries[_bucketStart[b] .. _bucketStart[b + 1]).
    int[] _bucketStart = Array.Empty<int>();
    int[] _entries = Array.Empty<int>();
    int _mask;
    int[] _seen = Array.Empty<int>();
    int _stamp;
    int[] _results = Array.Empty<int>();
    readonly int[] _sizeHistogram = new int[MaxExponent - MinExponent + 1];
    int? _autoExponent;

    /// <summary>The cell size of the last build.</summary>
    internal float CellSize { get; private set; } = 1f;

    internal int Count => _count;
    internal int LargeCount => _largeCount;

    /// <summary>The keys found by the last query.</summary>
    public ReadOnlySpan<int> Results(int count) => new(_results, 0, count);

    /// <summary>Empties the grid and makes room for <paramref name="capacity"/> items.</summary>
    internal void Clear(int capacity)
    {
        _count = 0;
        _largeCount = 0;
        if (_items.Length < capacity)
        {
            // A match's colliders fit the first size, so its growth costs nothing during play.
            var size = Math.Max(Math.Max(capacity, 256), _items.Length * 2);
            _items = new Item[size];
            _seen = new int[size];
            // A query finds each other item at most once.
            _results = new int[size];
            _large = new int[size];
            _stamp = 0;
        }
        // Room for the buckets Build picks for that many items, and for the usual few cells each.
        var buckets = BucketsFor(_items.Length);
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        if (_entries.Length < _items.Length * 8) _entries = new int[_items.Length * 8];
    }

    /// <summary>Four buckets an item keep unrelated cells mostly apart.</summary>
    static int BucketsFor(int items)
    {
        var buckets = 64;
        while (buckets < items * 4) buckets <<= 1;
        return buckets;
    }

    /// <summary>
    /// Adds a ball on a layer (queries pass the layers they care for); its key is the number of
    /// items added before it.
    /// </summary>
    internal int Add(Vector3 center, float reach, int layer) => Add(center, new Vector3(reach), layer);

    /// <summary>Adds a box of half sizes <paramref name="extent"/> along the world axes.</summary>
    internal int Add(Vector3 center, Vector3 extent, int layer)
    {
        if (_count == _items.Length) throw new InvalidOperationException("More items than the grid was cleared for.");
        ref var it = ref _items[_count];
        it.layerBit = 1 << layer;
        it.width = 2f * MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
        if (extent.X >= 0 && extent.Y >= 0 && extent.Z >= 0 && Finite(extent) && Finite(center))
        {
            // Padding covers the rounding of the exact test, whose distances come from the same floats.
            var far = MathF.Max(MathF.Abs(center.X), MathF.Max(MathF.Abs(center.Y), MathF.Abs(center.Z)));
            var r = extent * (1f + 1e-4f) + new Vector3(far * 1e-6f + 1e-6f);
            it.lo = center - r;
            it.hi = center + r;
        }
        else
        {
            it.lo = it.hi = new Vector3(float.NaN);
        }
        return _count++;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Files every item on a layer of <paramref name="soughtLayers"/> (no query looks for the others,
    /// which still get their own queries); a cell size of 0 or less picks one from the filed items' sizes.
    /// </summary>
    public void Build(float cellSize, int soughtLayers = -1)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            it.hidden = (it.layerBit & soughtLayers) == 0;
        }
        CellSize = cellSize > 0 && float.IsFinite(cellSize) ? cellSize : ChooseCellSize();
        var inverse = 1f / CellSize;
        var filed = 0;
        _largeCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            it.large = !Place(ref it, inverse);
            if (it.hidden) continue;
            if (it.large) _large[_largeCount++] = i;
            else filed += (it.x1 - it.x0 + 1) * (it.y1 - it.y0 + 1) * (it.z1 - it.z0 + 1);
        }

        // Sized by the item count, which moves less than the cell count; Clear made the room.
        var buckets = BucketsFor(_count);
        if (_entries.Length < filed) _entries = new int[Math.Max(filed, _entries.Length) * 2];
        _mask = buckets - 1;
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);

        // Counting sort: sizes, then running ends, then each entry placed by counting its bucket down.
        for (var i = 0; i < _count; i++)
        {
            ref var it = ref _items[i];
            if (it.large || it.hidden) continue;
            for (var x = it.x0; x <= it.x1; x++)
            {
                for (var y = it.y0; y <= it.y1; y++)
                {
                    for (var z = it.z0; z <= it.z1; z++) start[Hash(x, y, z) & _mask]++;
                }
            }
        }
        var sum = 0;
        for (var b = 0; b < buckets; b++)
        {
            sum += start[b];
            start[b] = sum;
        }
        start[buckets] = sum;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var it = ref _items[i];
            if (it.large || it.hidden) continue;
            for (var x = it.x0; x <= it.x1; x++)
            {
                for (var y = it.y0; y <= it.y1; y++)
                {
                    for (var z = it.z0; z <= it.z1; z++) _entries[--start[Hash(x, y, z) & _mask]] = i;
                }
            }
        }
    }

    /// <summary>
    /// Every item on a layer of <paramref name="layerMask"/> that may touch <paramref name="self"/>,
    /// leaving out keys from <paramref name="skipFrom"/> up to <paramref name="self"/> itself; read
    /// them with <see cref="Results"/>.
    /// </summary>
    internal int Query(int self, int skipFrom, int layerMask)
    {
        var n = 0;
        var items = _items;
        ref var it = ref items[self];
        if (it.large)
        {
            // Too big to look up by cell: every box is checked, which already gives key order.
            for (var k = 0; k < _count; k++)
            {
                if ((k >= skipFrom && k <= self) || !MayTouch(ref it, ref items[k], layerMask)) continue;
                Push(ref n, k);
            }
            return n;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
        var stamp = _stamp;
        var seen = _seen;
        for (var i = 0; i < _largeCount; i++)
        {
            var k = _large[i];
            if ((k >= skipFrom && k <= self) || !MayTouch(ref it, ref items[k], layerMask)) continue;
            seen[k] = stamp;
            Push(ref n, k);
        }
        var start = _bucketStart;
        var entries = _entries;
        for (var x = it.x0; x <= it.x1; x++)
        {
            for (var y = it.y0; y <= it.y1; y++)
            {
                for (var z = it.z0; z <= it.z1; z++)
                {
                    var b = Hash(x, y, z) & _mask;
                    for (int e = start[b], end = start[b + 1]; e < end; e++)
                    {
                        var k = entries[e];
                        if ((k >= skipFrom && k <= self) || seen[k] == stamp) continue;
                        seen[k] = stamp;
                        if (MayTouch(ref it, ref items[k], layerMask)) Push(ref n, k);
                    }
                }
            }
        }
        var found = new Span<int>(_results, 0, n);
        if (n <= 16) InsertionSort(found);
        else found.Sort();
        return n;
    }

    /// <summary>Layer wanted and boxes meeting; an item with no box meets everything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool MayTouch(ref Item a, ref Item b, int layerMask)
    {
        if ((layerMask & b.layerBit) == 0) return false;
        // Written so that NaN (no box) compares as meeting.
        return !(a.lo.X > b.hi.X || b.lo.X > a.hi.X || a.lo.Y > b.hi.Y || b.lo.Y > a.hi.Y || a.lo.Z > b.hi.Z || b.lo.Z > a.hi.Z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Push(ref int n, int key) => _results[n++] = key;

    /// <summary>The item's cell range; false when it belongs with the large ones.</summary>
    static bool Place(ref Item it, float inverse)
    {
        var lo = it.lo * inverse;
        var hi = it.hi * inverse;
        // Also false for NaN: an item with no box.
        const float Limit = 1e9f;
        if (!(MathF.Abs(lo.X) <= Limit && MathF.Abs(lo.Y) <= Limit && MathF.Abs(lo.Z) <= Limit
            && MathF.Abs(hi.X) <= Limit && MathF.Abs(hi.Y) <= Limit && MathF.Abs(hi.Z) <= Limit)) return false;
        it.x0 = (int)MathF.Floor(lo.X);
        it.y0 = (int)MathF.Floor(lo.Y);
        it.z0 = (int)MathF.Floor(lo.Z);
        it.x1 = (int)MathF.Floor(hi.X);
        it.y1 = (int)MathF.Floor(hi.Y);
        it.z1 = (int)MathF.Floor(hi.Z);
        var cells = (long)(it.x1 - it.x0 + 1) * (it.y1 - it.y0 + 1) * (it.z1 - it.z0 + 1);
        return cells <= MaxCellsPerItem;
    }

    /// <summary>A power of two about twice the median item's width: most items then touch one to eight cells.</summary>
    float ChooseCellSize()
    {
        var h = _sizeHistogram;
        Array.Clear(h);
        var sized = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_items[i].hidden) continue;
            var width = _items[i].width;
            if (!(width > 0) || !float.IsFinite(width)) continue;
            h[Math.Clamp(Exponent(width), MinExponent, MaxExponent) - MinExponent]++;
            sized++;
        }
        if (sized == 0) return 1f;
        var half = (sized + 1) / 2;
        var seenSoFar = 0;
        var bin = 0;
        for (; bin < h.Length; bin++)
        {
            seenSoFar += h[bin];
            if (seenSoFar >= half) break;
        }
        // The bin holds widths in [2^e, 2^(e+1)): the cell is twice the top of that. Within a factor of
        // two of that the last choice stands, so a median near a power of two does not flip it each step.
        var ideal = Math.Min(bin + MinExponent + 2, MaxExponent);
        if (_autoExponent is { } last && Math.Abs(last - ideal) <= 1) ideal = last;
        _autoExponent = ideal;
        return MathF.ScaleB(1f, ideal);
    }

    static int Exponent(float positive) => ((BitConverter.SingleToInt32Bits(positive) >> 23) & 0xff) - 127;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Hash(int x, int y, int z)
    {
        var h = (uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791);
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        return (int)h;
    }

    static void InsertionSort(Span<int> a)
    {
        for (var i = 1; i < a.Length; i++)
        {
            var v = a[i];
            var k = i - 1;
            while (k >= 0 && a[k] > v)
            {
                a[k + 1] = a[k];
                k--;
            }
            a[k + 1] = v;
        }
    }
}
