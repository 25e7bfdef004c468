namespace Forecourt.Engine;

/// <summary>
/// Finds the pairs of boxes that intersect, where at least one of the two is "sensing" (a trigger), without
/// testing every pair: boxes go into the cells of a uniform grid (kept in a hash table, so the world has no
/// fixed extent) and each sensing box looks only at the boxes sharing its cells. The cell side follows the
/// mean box size; a box that would cover too many cells (a ground plane) is kept aside and tested against all.
/// Rebuilt every step; the buffers only grow, so a step allocates nothing once they are large enough.
/// </summary>
internal sealed class BroadPhaseGrid
{
    const int MaxCellsPerBox = 64;
    const int CoordLimit = 1 << 29;

    struct CellEntry
    {
        public int X, Y, Z, Box, Next;
    }

    struct CellRange
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
    }

    Bounds[] _bounds = new Bounds[16];
    bool[] _sensing = new bool[16];
    CellRange[] _ranges = new CellRange[16];
    bool[] _oversized = new bool[16];
    int[] _oversizedList = new int[16];
    int _count, _oversizedCount;

    CellEntry[] _entries = new CellEntry[64];
    int _entryCount;
    int[] _heads = new int[128];
    int _slotMask;

    int[] _pairA = new int[64], _pairB = new int[64];

    public int Count => _count;
    public int PairCount { get; private set; }

    /// <summary>The two box indices (in order of <see cref="Add"/>) of a found pair.</summary>
    public (int A, int B) Pair(int k) => (_pairA[k], _pairB[k]);

    public void Clear()
    {
        _count = 0;
        PairCount = 0;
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
        PairCount = 0;
        bool anySensing = false;
        float sideSum = 0f;
        for (int i = 0; i < _count; i++)
        {
            anySensing |= _sensing[i];
            var size = _bounds[i].Size;
            sideSum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        }
        if (!anySensing) return;

        float inv = 1f / MathF.Max(sideSum / _count, 1e-3f);
        FillCells(inv);
        IndexCells();

        for (int i = 0; i < _count; i++)
            if (_sensing[i] && !_oversized[i]) PairsInCells(i);

        for (int k = 0; k < _oversizedCount; k++)
        {
            int big = _oversizedList[k];
            for (int j = 0; j < _count; j++)
            {
                if (j == big || (_oversized[j] && j < big)) continue; // an oversized pair once
                if (!_sensing[big] && !_sensing[j]) continue;
                if (_bounds[big].Intersects(_bounds[j])) AddPair(big, j);
            }
        }
    }

    void FillCells(float inv)
    {
        _entryCount = 0;
        _oversizedCount = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var b = ref _bounds[i];
            var r = new CellRange
            {
                X0 = Cell(b.Min.X, inv), Y0 = Cell(b.Min.Y, inv), Z0 = Cell(b.Min.Z, inv),
                X1 = Cell(b.Max.X, inv), Y1 = Cell(b.Max.Y, inv), Z1 = Cell(b.Max.Z, inv),
            };
            _ranges[i] = r;
            long cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
            _oversized[i] = cells > MaxCellsPerBox;
            if (_oversized[i])
            {
                _oversizedList[_oversizedCount++] = i;
                continue;
            }
            for (int x = r.X0; x <= r.X1; x++)
                for (int y = r.Y0; y <= r.Y1; y++)
                    for (int z = r.Z0; z <= r.Z1; z++)
                    {
                        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entryCount * 2);
                        _entries[_entryCount++] = new CellEntry { X = x, Y = y, Z = z, Box = i };
                    }
        }
    }

    void IndexCells()
    {
        int slots = 16;
        while (slots < _entryCount * 2) slots *= 2;
        if (_heads.Length < slots) _heads = new int[slots];
        Array.Fill(_heads, -1, 0, slots);
        _slotMask = slots - 1;
        for (int e = 0; e < _entryCount; e++)
        {
            ref var entry = ref _entries[e];
            int slot = Slot(entry.X, entry.Y, entry.Z);
            entry.Next = _heads[slot];
            _heads[slot] = e;
        }
    }

    int Slot(int x, int y, int z) => (int)((uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791)) & _slotMask;

    void PairsInCells(int i)
    {
        var r = _ranges[i];
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                    for (int e = _heads[Slot(x, y, z)]; e >= 0; e = _entries[e].Next)
                    {
                        ref readonly var entry = ref _entries[e];
                        int j = entry.Box;
                        if (j == i || entry.X != x || entry.Y != y || entry.Z != z) continue;
                        if (_sensing[j] && j < i) continue; // two triggers: reported from the lower index
                        // Boxes sharing several cells meet in each; count them only in the first cell they share.
                        var o = _ranges[j];
                        if (x != Math.Max(r.X0, o.X0) || y != Math.Max(r.Y0, o.Y0) || z != Math.Max(r.Z0, o.Z0)) continue;
                        if (_bounds[i].Intersects(_bounds[j])) AddPair(i, j);
                    }
    }

    void AddPair(int a, int b)
    {
        if (PairCount == _pairA.Length)
        {
            Array.Resize(ref _pairA, PairCount * 2);
            Array.Resize(ref _pairB, PairCount * 2);
        }
        _pairA[PairCount] = a;
        _pairB[PairCount] = b;
        PairCount++;
    }

    static int Cell(float v, float inv)
    {
        float f = MathF.Floor(v * inv);
        return f < -CoordLimit ? -CoordLimit : f > CoordLimit ? CoordLimit : (int)f;
    }
}
