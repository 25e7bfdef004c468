/*
 * Turns layer numbers into bits of one int, so sets combine with a bitwise or and convert
 * implicitly to and from plain ints.
 */
namespace Forecourt.Engine;

/// <summary>A set of the 32 object layers, one bit each.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The range test is needed because C# uses only the low five bits of the shift count: layer 32
    /// would otherwise test bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layers), l, "A layer is a number from 0 to 31.");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
}
