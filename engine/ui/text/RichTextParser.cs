namespace Forecourt.Engine;

/// <summary>
/// Splits text into coloured runs. Understood tags: <c>&lt;#RRGGBB&gt;</c>, <c>&lt;#RRGGBBAA&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> (the word "color" in any case) and
/// <c>&lt;/color&gt;</c>, which goes back to the colour before the last tag. A tag colours everything after it
/// up to its closing tag or the end, and is never shown. Anything else in angle brackets, or a tag that is
/// malformed or cut off, is shown as it is. A tag's alpha is multiplied by the base colour's alpha, so fading
/// the text fades tagged parts too. Writes into the caller's list; allocates nothing.
/// </summary>
public static class RichTextParser
{
    const int MaxDepth = 16;
    const int LongestTag = 17; // <color=#RRGGBBAA>

    public static void Parse(ReadOnlySpan<char> text, Color baseColor, List<TextRun> runs, bool richText = true)
    {
        runs.Clear();
        if (text.IsEmpty) return;
        if (!richText)
        {
            runs.Add(new TextRun(0, text.Length, baseColor));
            return;
        }

        Span<Color> stack = stackalloc Color[MaxDepth];
        int depth = 0;
        var color = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text[i..], out int tagLength, out bool closing, out var tagColor))
            {
                i++;
                continue;
            }
            if (i > runStart) runs.Add(new TextRun(runStart, i - runStart, color));
            if (closing)
            {
                color = depth > 0 ? stack[--depth] : baseColor;
            }
            else
            {
                // Deeper than the stack: the oldest colours are forgotten, the text still reads right.
                if (depth < MaxDepth) stack[depth++] = color;
                else stack[MaxDepth - 1] = color;
                color = tagColor with { A = tagColor.A * baseColor.A };
            }
            i += tagLength;
            runStart = i;
        }
        if (text.Length > runStart) runs.Add(new TextRun(runStart, text.Length - runStart, color));
    }

    /// <summary>Reads one colour tag at the start of <paramref name="s"/> (which starts with '&lt;').</summary>
    static bool TryReadTag(ReadOnlySpan<char> s, out int length, out bool closing, out Color color)
    {
        length = 0;
        closing = false;
        color = default;
        int end = s[..Math.Min(s.Length, LongestTag)].IndexOf('>');
        if (end < 0) return false;
        var body = s[1..end];
        length = end + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closing = true;
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) body = body[6..];
        return body.Length is 7 or 9 && body[0] == '#' && Color.TryParseHex(body, out color);
    }
}
