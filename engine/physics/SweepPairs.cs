namespace Forecourt.Engine;

/// <summary>
/// Finds the pairs of boxes that intersect, where at least one of the two is "sensing" (a trigger), by sweeping
/// along one ground axis: the boxes sorted by where they begin on it, each box meets only those that begin
/// before it ends. The axis is the one the boxes' centres spread wider along (a road of cars lies along one), and
/// the order is kept from step to step, so sorting boxes that moved a little costs a pass; a new axis or a
/// shuffled order is sorted afresh. A crowd spread evenly over the ground meets too many boxes along any one
/// axis (<see cref="IsCrowded"/>): a grid serves it better. The buffers only grow, so a step allocates nothing
/// once they are large enough.
/// </summary>
internal sealed class SweepPairs
{
    // An insertion sort that has to shift more than this many places per box sorts afresh instead.
    const int ShiftsPerBoxBeforeResort = 4;
    // The other axis must spread this much wider before the sweep turns to it, so a crowd that spreads about
    // evenly does not turn every step.
    const float TurnRatio = 1.5f;
    // More boxes than this met along the axis per box, on average, and a grid does better.
    const float CrowdedMeetings = 6f;

    Bounds[] _bounds = new Bounds[16];
    bool[] _sensing = new bool[16];
    int _count;

    // Box indices in sweep order, beside where each begins on the axis; then, in the same order, where each ends
    // on it, its span on the other ground axis and whether it senses, so the sweep reads them one after another.
    int[] _order = new int[16];
    float[] _begin = new float[16], _end = new float[16], _acrossMin = new float[16], _acrossMax = new float[16];
    bool[] _senses = new bool[16];
    int _orderCount;
    bool _alongZ = true;
    float _loX, _hiX, _loZ, _hiZ, _sizeX, _sizeZ;

    /// <summary>The pairs found by the last <see cref="FindPairs"/>.</summary>
    public PairBuffer Pairs { get; } = new();

    public void Clear()
    {
        _count = 0;
        Pairs.Clear();
        _loX = _loZ = float.PositiveInfinity;
        _hiX = _hiZ = float.NegativeInfinity;
        _sizeX = _sizeZ = 0f;
    }

    /// <summary>Forgets the order kept from the last step (a new world).</summary>
    public void Forget()
    {
        Clear();
        _orderCount = 0;
        _alongZ = true;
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
        _sizeX += bounds.Max.X - bounds.Min.X;
        _sizeZ += bounds.Max.Z - bounds.Min.Z;
    }

    public int Count => _count;
    public ref readonly Bounds BoundsOf(int i) => ref _bounds[i];
    public bool Senses(int i) => _sensing[i];

    /// <summary>
    /// The boxes added meet, along the better axis, more boxes each than a sweep handles well: on average a box
    /// meets as many as begin within its length there (the boxes over the spread of the centres, times a box's mean length).
    /// </summary>
    public bool IsCrowded
    {
        get
        {
            float spreadX = _hiX - _loX, spreadZ = _hiZ - _loZ;
            float meetings = MathF.Min(_sizeX / MathF.Max(spreadX, 1e-3f), _sizeZ / MathF.Max(spreadZ, 1e-3f));
            return meetings > CrowdedMeetings;
        }
    }

    public void FindPairs()
    {
        Pairs.Clear();
        bool anySensing = false;
        for (int i = 0; i < _count && !anySensing; i++) anySensing = _sensing[i];
        if (!anySensing) return;
        Sort();
        int n = _count;
        for (int k = 0; k < n; k++)
        {
            float end = _end[k], acrossMin = _acrossMin[k], acrossMax = _acrossMax[k];
            bool senses = _senses[k];
            for (int m = k + 1; m < n && _begin[m] <= end; m++)
            {
                if (!(senses || _senses[m]) || _acrossMin[m] > acrossMax || acrossMin > _acrossMax[m]) continue;
                int a = _order[k], b = _order[m];
                if (_bounds[a].Intersects(_bounds[b])) Pairs.Add(a, b);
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
            _acrossMin = new float[size];
            _acrossMax = new float[size];
            _senses = new bool[size];
        }
        bool sorted = false;
        if (!turned)
        {
            // Boxes that went leave the kept order, new ones join at its end; the sort moves them to their place.
            int kept = 0;
            for (int k = 0; k < _orderCount; k++)
                if (_order[k] < n) _order[kept++] = _order[k];
            for (int i = _orderCount; i < n; i++) _order[kept++] = i;
            for (int k = 0; k < n; k++) _begin[k] = Begin(_order[k]);
            sorted = InsertionSort(n);
        }
        if (!sorted)
        {
            for (int k = 0; k < n; k++)
            {
                _order[k] = k;
                _begin[k] = Begin(k);
            }
            _begin.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        }
        _orderCount = n;
        for (int k = 0; k < n; k++)
        {
            int i = _order[k];
            ref readonly var b = ref _bounds[i];
            _end[k] = alongZ ? b.Max.Z : b.Max.X;
            _acrossMin[k] = alongZ ? b.Min.X : b.Min.Z;
            _acrossMax[k] = alongZ ? b.Max.X : b.Max.Z;
            _senses[k] = _sensing[i];
        }
    }

    float Begin(int i) => _alongZ ? _bounds[i].Min.Z : _bounds[i].Min.X;

    /// <summary>Sorts a nearly sorted order in place; false when it found too much out of order and stopped.</summary>
    bool InsertionSort(int n)
    {
        int budget = n * ShiftsPerBoxBeforeResort;
        for (int k = 1; k < n; k++)
        {
            float begin = _begin[k];
            if (_begin[k - 1] <= begin) continue;
            int box = _order[k];
            int m = k;
            do
            {
                _begin[m] = _begin[m - 1];
                _order[m] = _order[m - 1];
                m--;
            } while (m > 0 && _begin[m - 1] > begin);
            _begin[m] = begin;
            _order[m] = box;
            budget -= k - m;
            if (budget < 0) return false;
        }
        return true;
    }
}
