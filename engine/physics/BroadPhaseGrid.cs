using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Finds the pairs of boxes that intersect, where at least one of the two is "sensing" (a trigger), without
/// testing every pair. Boxes go into the cells of a uniform grid of columns over the ground plane (x and z;
/// the world is flat, so height is left to the box test), kept in a hash table so the world has no fixed
/// extent, and each sensing box looks only at the boxes sharing its cells. The cell side follows the mean
/// box size; a box that would cover too many cells (a ground plane) is kept aside and tested against all.
/// Rebuilt every step; the buffers only grow, so a step allocates nothing once they are large enough.
/// The same cells answer queries: the boxes near a box, or along a ray (<see cref="Build"/> first).
/// </summary>
internal sealed class BroadPhaseGrid
{
    const int MaxCellsPerBox = 64;
    const int CoordLimit = 1 << 29;

    struct CellEntry
    {
        public int X, Z, Box, Next;
    }

    struct CellRange
    {
        public int X0, Z0, X1, Z1;
    }

    Bounds[] _bounds = new Bounds[16];
    bool[] _sensing = new bool[16];
    CellRange[] _ranges = new CellRange[16];
    bool[] _oversized = new bool[16];
    int[] _oversizedList = new int[16];
    int _count, _oversizedCount;

    // Sensing and plain boxes chain separately. Entries are made box by box and pushed at the head, so a
    // sensing chain runs from the highest box index down.
    CellEntry[] _entries = new CellEntry[64];
    int _entryCount;
    int[] _sensingHeads = new int[128], _plainHeads = new int[128];
    int _slotMask;

    // Queries only read the cells (another thread may ask while nothing changes); a box may be reported once
    // per cell it shares with the query, so callers sort and drop repeats. Cells cover the built boxes' extent.
    float _inv = 1f;
    Bounds _extent;

    /// <summary>The pairs found by the last <see cref="FindPairs"/>.</summary>
    public PairBuffer Pairs { get; } = new();

    public void Clear()
    {
        _count = 0;
        Pairs.Clear();
    }

    public void Add(in Bounds bounds, bool sensing)
    {
        if (_count == _bounds.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _sensing, size);
            Array.Resize(ref _ranges, size);
            Array.Resize(ref _oversized, size);
            Array.Resize(ref _oversizedList, size);
        }
        _bounds[_count] = bounds;
        _sensing[_count] = sensing;
        _count++;
    }

    public void FindPairs()
    {
        Pairs.Clear();
        bool anySensing = false;
        for (int i = 0; i < _count; i++) anySensing |= _sensing[i];
        if (!anySensing) return;
        Build();

        for (int i = 0; i < _count; i++)
            if (_sensing[i] && !_oversized[i]) PairsInCells(i);

        for (int k = 0; k < _oversizedCount; k++)
        {
            int big = _oversizedList[k];
            for (int j = 0; j < _count; j++)
            {
                if (j == big || (_oversized[j] && j < big)) continue; // an oversized pair once
                if (!_sensing[big] && !_sensing[j]) continue;
                if (_bounds[big].Intersects(_bounds[j])) Pairs.Add(big, j);
            }
        }
    }

    /// <summary>Puts the boxes added since <see cref="Clear"/> into their cells.</summary>
    public void Build()
    {
        float sideSum = 0f;
        bool any = false;
        _extent = default;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var b = ref _bounds[i];
            var size = b.Size;
            if (float.IsFinite(size.X) && float.IsFinite(size.Z)) sideSum += MathF.Max(size.X, size.Z);
            if (!b.IsFinite) continue;
            _extent = any ? Bounds.FromMinMax(Vector3.Min(_extent.Min, b.Min), Vector3.Max(_extent.Max, b.Max)) : b;
            any = true;
        }
        _inv = 1f / MathF.Max(sideSum / Math.Max(_count, 1), 1e-3f);
        FillCells(_inv);
        IndexCells();
    }

    /// <summary>Adds to <paramref name="into"/> every box that may intersect <paramref name="query"/> (a superset, with repeats).</summary>
    public void Near(in Bounds query, List<int> into)
    {
        var r = new CellRange { X0 = Cell(query.Min.X, _inv), Z0 = Cell(query.Min.Z, _inv), X1 = Cell(query.Max.X, _inv), Z1 = Cell(query.Max.Z, _inv) };
        if ((long)(r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1) > (long)_entryCount + MaxCellsPerBox)
        {
            // A query wider than the world's cells: every box, without walking empty cells.
            for (int i = 0; i < _count; i++) into.Add(i);
            return;
        }
        for (int x = r.X0; x <= r.X1; x++)
            for (int z = r.Z0; z <= r.Z1; z++)
                AddCell(x, z, into);
        AddOversized(into);
    }

    /// <summary>Adds to <paramref name="into"/> every box whose cells the ray crosses before <paramref name="maxDistance"/> (a superset, with repeats).</summary>
    public void Along(Vector3 origin, Vector3 direction, float maxDistance, List<int> into)
    {
        AddOversized(into);
        // Only the stretch of the ray over the boxes' extent can meet a celled box.
        if (!ClipToExtent(origin, direction, maxDistance, out float t0, out float t1)) return;
        float px = origin.X * _inv, pz = origin.Z * _inv, dx = direction.X * _inv, dz = direction.Z * _inv;
        int x = Cell(origin.X + direction.X * t0, _inv), z = Cell(origin.Z + direction.Z * t0, _inv);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        // The ray parameter at which it crosses the next cell side in x and in z, and how far one cell is.
        float nextX = dx == 0 ? float.PositiveInfinity : ((x + (dx > 0 ? 1 : 0)) - px) / dx;
        float nextZ = dz == 0 ? float.PositiveInfinity : ((z + (dz > 0 ? 1 : 0)) - pz) / dz;
        float cellX = dx == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        float cellZ = dz == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        for (int guard = 0; guard < 1 << 20; guard++)
        {
            AddCell(x, z, into);
            if (nextX < nextZ)
            {
                if (nextX > t1) break;
                x += stepX;
                nextX += cellX;
            }
            else
            {
                if (nextZ > t1) break;
                z += stepZ;
                nextZ += cellZ;
            }
        }
    }

    bool ClipToExtent(Vector3 origin, Vector3 direction, float maxDistance, out float t0, out float t1)
    {
        t0 = t1 = 0f;
        return _entryCount > 0 && ShapeRaycast.ClipToBounds(_extent, origin, direction, float.IsFinite(maxDistance) ? maxDistance : float.MaxValue, out t0, out t1);
    }

    void AddCell(int x, int z, List<int> into)
    {
        int slot = Slot(x, z);
        for (int pass = 0; pass < 2; pass++)
            for (int e = (pass == 0 ? _sensingHeads : _plainHeads)[slot]; e >= 0; e = _entries[e].Next)
            {
                ref readonly var entry = ref _entries[e];
                if (entry.X == x && entry.Z == z) into.Add(entry.Box);
            }
    }

    void AddOversized(List<int> into)
    {
        for (int k = 0; k < _oversizedCount; k++) into.Add(_oversizedList[k]);
    }

    void FillCells(float inv)
    {
        _entryCount = 0;
        _oversizedCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var b = ref _bounds[i];
            var r = new CellRange { X0 = Cell(b.Min.X, inv), Z0 = Cell(b.Min.Z, inv), X1 = Cell(b.Max.X, inv), Z1 = Cell(b.Max.Z, inv) };
            _ranges[i] = r;
            _oversized[i] = !b.IsFinite || (long)(r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1) > MaxCellsPerBox;
            if (_oversized[i])
            {
                _oversizedList[_oversizedCount++] = i;
                continue;
            }
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entryCount * 2);
                    _entries[_entryCount++] = new CellEntry { X = x, Z = z, Box = i };
                }
        }
    }

    void IndexCells()
    {
        int slots = 16;
        while (slots < _entryCount * 2) slots *= 2;
        if (_sensingHeads.Length < slots)
        {
            _sensingHeads = new int[slots];
            _plainHeads = new int[slots];
        }
        Array.Fill(_sensingHeads, -1, 0, slots);
        Array.Fill(_plainHeads, -1, 0, slots);
        _slotMask = slots - 1;
        for (int e = 0; e < _entryCount; e++)
        {
            ref var entry = ref _entries[e];
            var heads = _sensing[entry.Box] ? _sensingHeads : _plainHeads;
            int slot = Slot(entry.X, entry.Z);
            entry.Next = heads[slot];
            heads[slot] = e;
        }
    }

    int Slot(int x, int z) => (int)((uint)(x * 73856093) ^ (uint)(z * 83492791)) & _slotMask;

    void PairsInCells(int i)
    {
        var r = _ranges[i];
        for (int x = r.X0; x <= r.X1; x++)
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                int slot = Slot(x, z);
                // Two sensing boxes are reported from the lower index, so stop at the first box at or below this one.
                for (int e = _sensingHeads[slot]; e >= 0; e = _entries[e].Next)
                {
                    ref readonly var entry = ref _entries[e];
                    if (entry.Box <= i) break;
                    if (entry.X == x && entry.Z == z) TryPair(i, entry.Box, x, z);
                }
                for (int e = _plainHeads[slot]; e >= 0; e = _entries[e].Next)
                {
                    ref readonly var entry = ref _entries[e];
                    if (entry.X == x && entry.Z == z) TryPair(i, entry.Box, x, z);
                }
            }
    }

    void TryPair(int i, int j, int x, int z)
    {
        // Boxes sharing several cells meet in each; count them only in the first cell they share.
        ref readonly var a = ref _ranges[i];
        ref readonly var b = ref _ranges[j];
        if (x != Math.Max(a.X0, b.X0) || z != Math.Max(a.Z0, b.Z0)) return;
        if (_bounds[i].Intersects(_bounds[j])) Pairs.Add(i, j);
    }

    static int Cell(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        return f < -CoordLimit ? -CoordLimit : f > CoordLimit ? CoordLimit : (int)f;
    }
}
