namespace KeltraEngine;

/// <summary>Hands out 0, 1, 2 ... until reset.</summary>
public sealed class SimpleIntegerIdGenerator
{
    int _next;

    /// <summary>The next id; each read uses one up.</summary>
    public int _pNew => _next++;

    public void Reset() => _next = 0;
}
