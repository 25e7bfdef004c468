/*
 * Checks FunctionOfX, which sums terms of the form multiplier times x to a power and describes
 * them as text. The theories feed Run and MakeFunctionDescriptionString from the tables Powers and
 * Descriptions, whose segments come from the Int and Float helpers.
 */
using KeltraEngine;

namespace Forecourt.Framework.Tests.Util;

public sealed class FunctionOfXTests
{
    /// <summary>
    /// The type of the power selects the constructor, and whole and fractional powers behave
    /// differently below zero, as Powers shows.
    /// </summary>
    static FunctionSegment Int(float multiplier, int power) => new(multiplier, power);
    static FunctionSegment Float(float multiplier, float power) => new(multiplier, power);

    [Fact]
    public void Sums_its_terms()
    {
        var function = new FunctionOfX(Int(2f, 2), Float(1f, 0.5f));

        // 2 * 9^2 + 9^0.5 = 162 + 3.
        Assert.Equal(165f, function.Run(9f));
    }

    /// <summary>
    /// A power of -2 given as a whole number leaves 3 * 2^0 = 3, while -1 given as a float does
    /// divide: 4^-1 = 0.25.
    /// </summary>
    public static TheoryData<FunctionSegment, float, float> Powers => new()
    {
        { Int(3f, 0), 0f, 3f },
        { Int(3f, -2), 2f, 3f }, // negative whole powers count as 0
        { Int(1f, 3), -2f, -8f },
        { Float(3f, 0f), 0f, 3f },
        { Float(2f, 1f), -4f, -8f },
        { Float(1f, 2.5f), 4f, 32f },
        { Float(1f, -1f), 4f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Powers))]
    public void Raises_x_to_whole_or_fractional_powers(FunctionSegment segment, float x, float expected)
    {
        Assert.Equal(expected, new FunctionOfX(segment).Run(x), 5);
    }

    [Fact]
    public void Empty_entries_are_skipped()
    {
        var function = new FunctionOfX(null, Int(2f, 1), null);

        Assert.Equal(8f, function.Run(4f));
        Assert.Equal(0f, new FunctionOfX().Run(4f));
    }

    /// <summary>
    /// A multiplier of 1 is left out before x but -1 and 0 are written, and a negative term brings
    /// its own sign in place of the "+".
    /// </summary>
    public static TheoryData<FunctionSegment?[], string> Descriptions => new()
    {
        { [Int(5f, 0), Int(-3f, 1), Int(2f, 2)], "2x^2 -3x + 5" },
        { [Int(2f, 2), Float(1f, 0.5f)], "2x^2 + x^0.5" },
        { [null, Int(1f, 0), null, Int(1f, 1)], "x + 1" },
        { [Float(-1f, 3f), Int(0.25f, 4)], "0.25x^4 -1x^3" },
        { [Int(0f, 1), Int(-2f, 0)], "0x -2" },
        { [], "0" },
        { [null], "0" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Describes_its_terms_highest_power_first(FunctionSegment?[] segments, string expected)
    {
        Assert.Equal(expected, FunctionOfX.MakeFunctionDescriptionString(segments));
        Assert.Equal(expected, new FunctionOfX((FunctionSegment?[])segments.Clone())._functionDescriptionString);
    }

    [Fact]
    public void Describing_sorts_the_segments_in_place_keeping_equal_powers_in_order()
    {
        // a and b share a power but differ in multiplier, so a sort that swapped them would show.
        FunctionSegment a = Int(1f, 1), b = Int(2f, 1), c = Int(3f, 2);
        var segments = new FunctionSegment?[] { null, a, b, c };

        FunctionOfX.MakeFunctionDescriptionString(segments);

        Assert.Equal([c, a, b, null], segments);
        Assert.Equal("0", FunctionOfX.MakeFunctionDescriptionString(null));
    }
}
