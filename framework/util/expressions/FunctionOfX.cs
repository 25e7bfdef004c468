/*
 * Evaluates a sum of power terms at a given x and renders the same terms as readable text. The
 * constructor that takes segments stores them and builds the text once; Run reads only the
 * segments, so changing them later leaves the text as it was until MakeFunctionDescriptionString
 * is called again and its result stored. Empty entries count as nothing in both the sum and the
 * text.
 */
using System.Globalization;
using System.Text;

namespace KeltraEngine;

/// <summary>A designer's tuning curve: a sum of terms multiplier x x^power, with its text for display.</summary>
[Serializable]
public sealed class FunctionOfX
{
    public const string LOG_TAG = "[FunctionOfX] ";

    public FunctionSegment?[] _segments = [];
    public string _functionDescriptionString = "0";

    public FunctionOfX() { }

    public FunctionOfX(params FunctionSegment?[] segments)
    {
        // Keeps the passed array itself, so the sort in the next step also reorders it for a
        // caller that handed one in.
        _segments = segments;
        _functionDescriptionString = MakeFunctionDescriptionString(segments);
    }

    public float Run(float forX)
    {
        float sum = 0f;
        if (_segments is null) return sum;
        foreach (var segment in _segments)
            if (segment is not null) sum += segment._multiplier * Power(segment, forX);
        return sum;
    }

    static float Power(FunctionSegment segment, float forX)
    {
        if (segment._doUsePowerFloat)
        {
            return segment._powerFloat switch
            {
                0f => 1f,
                1f => forX,
                _ => MathF.Pow(forX, segment._powerFloat),
            };
        }
        // Starting from 1 makes power 0 give 1 for every x, including 0.
        float result = 1f;
        for (int i = 0; i < segment._powerInt; i++) result *= forX;
        return result;
    }

    /// <summary>The terms, highest power first, e.g. "2x^2 -3x + 5"; "0" when there are none. Sorts the array in place.</summary>
    public static string MakeFunctionDescriptionString(FunctionSegment?[]? segments)
    {
        // TrueForAll is also true for an empty array, so that case gives "0" too.
        if (segments is null || Array.TrueForAll(segments, s => s is null)) return "0";

        // Insertion sort: stable, so terms of equal power keep the order the designer gave them.
        for (int i = 1; i < segments.Length; i++)
        {
            var moving = segments[i];
            int j = i - 1;
            for (; j >= 0 && sortSegmentByPower(segments[j], moving) > 0; j--) segments[j + 1] = segments[j];
            segments[j + 1] = moving;
        }

        var text = new StringBuilder();
        foreach (var segment in segments)
        {
            if (segment is null) continue;
            if (text.Length > 0)
            {
                text.Append(' ');
                // A negative multiplier brings its own minus sign, so -3x after 2x^2 reads "2x^2
                // -3x".
                if (segment._multiplier >= 0f) text.Append("+ ");
            }
            float power = segment._pPower;
            // A multiplier of 1 is left out before x, giving "x^2", but a constant term 1 must
            // still print "1".
            if (segment._multiplier != 1f || power == 0f) text.Append(Format(segment._multiplier));
            if (power != 0f)
            {
                text.Append('x');
                if (power != 1f) text.Append('^').Append(segment._doUsePowerFloat ? Format(segment._powerFloat) : segment._powerInt.ToString(CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }

    /// <summary>Orders segments highest power first, empty entries last.</summary>
    public static int sortSegmentByPower(FunctionSegment? segA, FunctionSegment? segB)
    {
        if (segA is null) return segB is null ? 0 : 1;
        if (segB is null) return -1;
        // Operands are swapped to sort descending: for powers 2 and 1, 1.CompareTo(2) is negative,
        // so segA stays first.
        return segB._pPower.CompareTo(segA._pPower);
    }

    static string Format(float value) => value.ToString("G", CultureInfo.InvariantCulture);
}
