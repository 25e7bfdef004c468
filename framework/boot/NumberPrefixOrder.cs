namespace KeltraEngine;

/// <summary>
/// Orders boot jobs by the dotted number at the front of their object names, like version numbers:
/// "1 Audio" before "1.1 Screens" before "2 Game", "10 X" after "9 Y", "1.0 X" equal to "1 Y". Names without
/// a number come first; the text after the number does not count.
/// </summary>
internal static class NumberPrefixOrder
{
    public static bool IsNumbered(string name) => name.Length > 0 && char.IsAsciiDigit(name[0]);

    public static int Compare(string a, string b)
    {
        bool aNumbered = IsNumbered(a), bNumbered = IsNumbered(b);
        if (!aNumbered) return bNumbered ? -1 : 0;
        if (!bNumbered) return 1;

        int ia = 0, ib = 0;
        while (true)
        {
            ulong na = ReadNumber(a, ref ia), nb = ReadNumber(b, ref ib);
            if (na != nb) return na < nb ? -1 : 1;
            if (At(a, ia) == '.')
            {
                ia++;
                if (At(b, ib) == '.') ib++;
            }
            else if (At(b, ib) == '.')
            {
                ib++;
            }
            else
            {
                return 0;
            }
        }
    }

    /// <summary>The run of digits at <paramref name="i"/> (0 when there is none); a run too long to hold saturates.</summary>
    static ulong ReadNumber(string s, ref int i)
    {
        ulong n = 0;
        for (; i < s.Length && char.IsAsciiDigit(s[i]); i++)
            n = n > (ulong.MaxValue - 9) / 10 ? ulong.MaxValue : n * 10 + (ulong)(s[i] - '0');
        return n;
    }

    static char At(string s, int i) => i < s.Length ? s[i] : '\0';
}
