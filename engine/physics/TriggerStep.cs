namespace Forecourt.Engine;

/// <summary>
/// Once per step: finds which colliders overlap a trigger and tells the trigger's object.
/// <list type="bullet">
/// <item>A trigger reports every other collider overlapping it, trigger or not; of two overlapping triggers
/// both report. Two plain colliders report nothing. Colliders on the same object never report each other,
/// nor do objects on layers set apart with <see cref="Physics.IgnoreLayerCollision"/>.</item>
/// <item>Stay: every step while the overlap lasts, the trigger's active and enabled components hear
/// <see cref="Component.OnTriggerStay"/> with the other collider (also on the first step of the overlap).</item>
/// <item>Exit: on the first step after the overlap ended, by moving apart or because either collider stopped
/// taking part (disabled, deactivated, destroyed), the trigger's components hear
/// <see cref="Component.OnTriggerExit"/>. This goes to every live, awoken component of the trigger's object,
/// active or not, so an owner switched off (say, returned to a pool) can drop its contact state; the
/// collider handed over may already be destroyed.</item>
/// <item>Each step delivers all exits first, then all stays, each in the order the colliders were first
/// enabled, so a contact that goes while another remains ends the step as "something inside".</item>
/// </list>
/// </summary>
internal static class TriggerStep
{
    struct Contact
    {
        public long Key;
        public Collider A, B;   // A is the collider with the lower id
        public bool AHears, BHears;
    }

    // Boxes go to the sweep; a crowd spread evenly over the ground goes on to the grid.
    static readonly SweepPairs _sweep = new();
    static readonly BroadPhaseGrid _grid = new();
    static Collider[] _items = new Collider[16];
    static Contact[] _current = new Contact[16], _next = new Contact[16], _ended = new Contact[16];
    static long[] _sortKeys = new long[16]; // sorted beside _next: the primitive sort allocates nothing
    static int _currentCount, _nextCount, _endedCount;
    static readonly List<Component> _receivers = new();

    internal static void Reset()
    {
        Array.Clear(_items);
        Array.Clear(_current);
        Array.Clear(_next);
        Array.Clear(_ended);
        _currentCount = _nextCount = _endedCount = 0;
        _receivers.Clear();
        _sweep.Forget();
        _grid.Clear();
    }

    internal static void Run()
    {
        Gather();
        FindContacts();
        EndMissingContacts();
        (_current, _next) = (_next, _current);
        (_currentCount, _nextCount) = (_nextCount, _currentCount);
        Array.Clear(_next, 0, _nextCount);
        _nextCount = 0;
        Deliver();
        QueryIndex.AfterStep();
    }

    static void Gather()
    {
        _sweep.Clear();
        var colliders = PhysicsWorld.Colliders;
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            ref readonly var shape = ref c.WorldShape;
            if (!shape.Bounds.IsFinite) continue;
            if (n == _items.Length) Array.Resize(ref _items, n * 2);
            _items[n++] = c;
            _sweep.Add(shape.Bounds, c.IsTrigger);
        }
        if (n < _items.Length) Array.Clear(_items, n, _items.Length - n);
    }

    static void FindContacts()
    {
        bool crowded = _sweep.IsCrowded;
        if (crowded)
        {
            _grid.Clear();
            for (int i = 0; i < _sweep.Count; i++) _grid.Add(_sweep.BoundsOf(i), _sweep.Senses(i));
            _grid.FindPairs();
        }
        else _sweep.FindPairs();
        var pairs = crowded ? _grid.Pairs : _sweep.Pairs;
        _nextCount = 0;
        for (int k = 0; k < pairs.Count; k++)
        {
            var (i, j) = pairs[k];
            Collider a = _items[i], b = _items[j];
            var oa = a.SceneObject;
            var ob = b.SceneObject;
            if (oa == ob || !PhysicsWorld.LayersInteract(oa.Layer, ob.Layer)) continue;
            if (!ShapeOverlap.Overlaps(a.WorldShape, b.WorldShape)) continue;
            if (a._physicsId > b._physicsId) (a, b) = (b, a);
            if (_nextCount == _next.Length) Array.Resize(ref _next, _nextCount * 2);
            long key = ((long)a._physicsId << 32) | (uint)b._physicsId;
            _next[_nextCount++] = new Contact { Key = key, A = a, B = b, AHears = a.IsTrigger, BHears = b.IsTrigger };
        }
        if (_sortKeys.Length < _next.Length) _sortKeys = new long[_next.Length];
        for (int k = 0; k < _nextCount; k++) _sortKeys[k] = _next[k].Key;
        _sortKeys.AsSpan(0, _nextCount).Sort(_next.AsSpan(0, _nextCount));
    }

    /// <summary>Walks the old and new contact lists (both sorted) together; what the new one lacks has ended.</summary>
    static void EndMissingContacts()
    {
        _endedCount = 0;
        int o = 0, n = 0;
        while (o < _currentCount)
        {
            ref readonly var old = ref _current[o];
            if (n < _nextCount && _next[n].Key < old.Key) { n++; continue; }
            bool kept = n < _nextCount && _next[n].Key == old.Key;
            // A side that was a trigger and no longer is stops hearing: that too is an exit for it.
            bool aEnds = old.AHears && !(kept && _next[n].AHears);
            bool bEnds = old.BHears && !(kept && _next[n].BHears);
            if (aEnds || bEnds)
            {
                if (_endedCount == _ended.Length) Array.Resize(ref _ended, _endedCount * 2);
                _ended[_endedCount++] = new Contact { Key = old.Key, A = old.A, B = old.B, AHears = aEnds, BHears = bEnds };
            }
            o++;
        }
    }

    static void Deliver()
    {
        for (int k = 0; k < _endedCount; k++)
        {
            var c = _ended[k];
            if (c.AHears) Exit(c.A, c.B);
            if (c.BHears) Exit(c.B, c.A);
        }
        Array.Clear(_ended, 0, _endedCount);
        _endedCount = 0;

        for (int k = 0; k < _currentCount; k++)
        {
            var c = _current[k];
            if (c.AHears) Stay(c.A, c.B);
            if (c.BHears) Stay(c.B, c.A);
        }
    }

    static void Stay(Collider trigger, Collider other)
    {
        // An earlier notification of this step may have switched either side off; then the next step ends the contact.
        if (!trigger.IsActiveAndEnabled || !other.IsActiveAndEnabled) return;
        CollectReceivers(trigger);
        foreach (var c in _receivers)
            if (c.IsActiveAndEnabled) c.OnTriggerStay(other);
        _receivers.Clear();
    }

    static void Exit(Collider trigger, Collider other)
    {
        CollectReceivers(trigger);
        foreach (var c in _receivers)
            if (c._awoken && !c.IsDestroyed) c.OnTriggerExit(other);
        _receivers.Clear();
    }

    // A copy, so that a notification adding or removing components doesn't disturb the walk.
    static void CollectReceivers(Collider trigger) => _receivers.AddRange(trigger.SceneObject._components);
}
