namespace Forecourt.Engine;

/// <summary>The pairs of box indices a broad phase found in a step. It only grows, so a step allocates nothing once it is large enough.</summary>
internal sealed class PairBuffer
{
    int[] _a = new int[64], _b = new int[64];

    public int Count { get; private set; }

    /// <summary>The two box indices (in the order the boxes were added) of the k-th pair.</summary>
    public (int A, int B) this[int k] => (_a[k], _b[k]);

    public void Clear() => Count = 0;

    public void Add(int a, int b)
    {
        if (Count == _a.Length)
        {
            Array.Resize(ref _a, Count * 2);
            Array.Resize(ref _b, Count * 2);
        }
        _a[Count] = a;
        _b[Count] = b;
        Count++;
    }
}
