namespace Forecourt.Engine;

/// <summary>
/// Finds the pairs of boxes that intersect, where at least one of the two is "sensing" (a trigger), by sweeping
/// along one ground axis: the boxes sorted by where they begin on it, each box meets only those that begin
/// before it ends. The axis is the one the boxes' centres spread wider along (a road of cars lies along one), and
/// the order is kept from step to step, so sorting boxes that moved a little costs a pass; a new axis or a
/// shuffled order is sorted afresh. The buffers only grow, so a step allocates nothing once they are large enough.
/// </summary>
internal sealed class SweepPairs
{
    // An insertion sort that has to shift more than this many places per box sorts afresh instead.
    const int ShiftsPerBoxBeforeResort = 4;
    // The other axis must spread this much wider before the sweep turns to it, so a crowd that spreads about
    // evenly does not turn every step.
    const float TurnRatio = 1.5f;

    Bounds[] _bounds = new Bounds[16];
    bool[] _sensing = new bool[16];
    int _count;

    // Box indices in sweep order, beside where each begins and ends on the axis.
    int[] _order = new int[16];
    float[] _begin = new float[16], _end = new float[16];
    int _orderCount;
    bool _alongZ = true;
    float _loX, _hiX, _loZ, _hiZ;

    int[] _pairA = new int[64], _pairB = new int[64];

    public int PairCount { get; private set; }

    /// <summary>The two box indices (in order of <see cref="Add"/>) of a found pair.</summary>
    public (int A, int B) Pair(int k) => (_pairA[k], _pairB[k]);

    public void Clear()
    {
        _count = 0;
        PairCount = 0;
        _loX = _loZ = float.PositiveInfinity;
        _hiX = _hiZ = float.NegativeInfinity;
    }

    /// <summary>Forgets the order kept from the last step (a new world).</summary>
    public void Forget()
    {
        Clear();
        _orderCount = 0;
    }

    /// <summary>Adds a box with finite corners.</summary>
    public void Add(in Bounds bounds, bool sensing)
    {
        if (_count == _bounds.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _sensing, size);
        }
        _bounds[_count] = bounds;
        _sensing[_count] = sensing;
        _count++;
        float cx = (bounds.Min.X + bounds.Max.X) * 0.5f, cz = (bounds.Min.Z + bounds.Max.Z) * 0.5f;
        if (cx < _loX) _loX = cx;
        if (cx > _hiX) _hiX = cx;
        if (cz < _loZ) _loZ = cz;
        if (cz > _hiZ) _hiZ = cz;
    }

    public void FindPairs()
    {
        PairCount = 0;
        bool anySensing = false;
        for (int i = 0; i < _count && !anySensing; i++) anySensing = _sensing[i];
        if (!anySensing) return;
        Sort();
        int n = _count;
        for (int k = 0; k < n; k++)
        {
            int a = _order[k];
            float end = _end[k];
            bool aSenses = _sensing[a];
            for (int m = k + 1; m < n && _begin[m] <= end; m++)
            {
                int b = _order[m];
                if ((aSenses || _sensing[b]) && _bounds[a].Intersects(_bounds[b])) AddPair(a, b);
            }
        }
    }

    /// <summary>Puts the boxes in order of where they begin on the axis, starting from last step's order.</summary>
    void Sort()
    {
        int n = _count;
        float spreadX = _hiX - _loX, spreadZ = _hiZ - _loZ;
        bool alongZ = _alongZ ? spreadZ * TurnRatio >= spreadX : spreadZ > spreadX * TurnRatio;
        bool turned = alongZ != _alongZ;
        _alongZ = alongZ;
        if (_order.Length < n)
        {
            int size = Math.Max(n, _order.Length * 2);
            Array.Resize(ref _order, size);
            _begin = new float[size];
            _end = new float[size];
        }
        if (!turned)
        {
            // Boxes that went leave the kept order, new ones join at its end; the sort moves them to their place.
            int kept = 0;
            for (int k = 0; k < _orderCount; k++)
                if (_order[k] < n) _order[kept++] = _order[k];
            for (int i = _orderCount; i < n; i++) _order[kept++] = i;
            _orderCount = n;
            for (int k = 0; k < n; k++)
            {
                ref readonly var b = ref _bounds[_order[k]];
                _begin[k] = alongZ ? b.Min.Z : b.Min.X;
                _end[k] = alongZ ? b.Max.Z : b.Max.X;
            }
            if (InsertionSort(n)) return;
        }
        _orderCount = n;
        SortAfresh(n);
    }

    /// <summary>Sorts a nearly sorted order in place; false when it found too much out of order and stopped.</summary>
    bool InsertionSort(int n)
    {
        int budget = n * ShiftsPerBoxBeforeResort;
        for (int k = 1; k < n; k++)
        {
            float begin = _begin[k];
            if (_begin[k - 1] <= begin) continue;
            float end = _end[k];
            int box = _order[k];
            int m = k;
            do
            {
                _begin[m] = _begin[m - 1];
                _end[m] = _end[m - 1];
                _order[m] = _order[m - 1];
                m--;
            } while (m > 0 && _begin[m - 1] > begin);
            _begin[m] = begin;
            _end[m] = end;
            _order[m] = box;
            budget -= k - m;
            if (budget < 0) return false;
        }
        return true;
    }

    void SortAfresh(int n)
    {
        for (int k = 0; k < n; k++) _order[k] = k;
        for (int k = 0; k < n; k++) _begin[k] = _alongZ ? _bounds[k].Min.Z : _bounds[k].Min.X;
        _begin.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        for (int k = 0; k < n; k++) _end[k] = _alongZ ? _bounds[_order[k]].Max.Z : _bounds[_order[k]].Max.X;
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
}
