namespace Forecourt.Engine;

/// <summary>
/// The physics service: the colliders taking part (added on enable, removed on disable), the layer pairs
/// that may report triggers, and the trigger step, which runs at <see cref="FramePoint.BeforeUpdate"/> so
/// in every step, so that every Update sees the contacts of the placements left by the previous step.
/// </summary>
internal static class PhysicsWorld
{
    public const string ServiceName = "Physics";

    internal static readonly List<Collider> Colliders = new();

    /// <summary>Rises when a collider joins, leaves or changes its shape settings.</summary>
    internal static int Version { get; private set; }

    internal static void Changed() => Version++;
    static readonly int[] _layerPartners = new int[LayerMask.LayerCount];
    static int _lastId;

    static PhysicsWorld() => Array.Fill(_layerPartners, -1);

    internal static void Reset()
    {
        foreach (var c in Colliders) c._physicsSlot = -1;
        Colliders.Clear();
        Array.Fill(_layerPartners, -1);
        _lastId = 0;
        Version++;
        TriggerStep.Reset();
        QueryIndex.Reset();
    }

    internal static void Add(Collider c)
    {
        if (c._physicsSlot >= 0) return;
        // Ids order trigger pairs, so notifications come in the same order on every run.
        if (c._physicsId == 0) c._physicsId = ++_lastId;
        c._physicsSlot = Colliders.Count;
        Colliders.Add(c);
        Version++;
    }

    internal static void Remove(Collider c)
    {
        int slot = c._physicsSlot;
        if (slot < 0 || slot >= Colliders.Count || !ReferenceEquals(Colliders[slot], c)) return;
        var last = Colliders[^1];
        Colliders[slot] = last;
        last._physicsSlot = slot;
        Colliders.RemoveAt(Colliders.Count - 1);
        c._physicsSlot = -1;
        Version++;
    }

    internal static bool LayersInteract(int a, int b) => (_layerPartners[a] & (1 << b)) != 0;

    internal static void SetLayersInteract(int a, int b, bool interact)
    {
        if (interact)
        {
            _layerPartners[a] |= 1 << b;
            _layerPartners[b] |= 1 << a;
        }
        else
        {
            _layerPartners[a] &= ~(1 << b);
            _layerPartners[b] &= ~(1 << a);
        }
    }
}
