using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Lines and coloured segments of a text in a box. Wrapping breaks at spaces (a word longer than the line
/// breaks between characters); a line feed always breaks. Words may run across colour tags: they are measured
/// and kept whole by their shown characters only. The lists are reused, so rebuilding allocates nothing once
/// they have grown.
/// </summary>
public sealed class TextLayout
{
    readonly record struct LineInfo(int FirstSegment, float Width);

    readonly List<TextSegment> _segments = new();
    readonly List<LineInfo> _lines = new();
    // For every shown character: its index in the source and the run it belongs to.
    readonly List<int> _source = new();
    readonly List<int> _runOf = new();

    ReadOnlyMemory<char> _text;
    List<TextRun> _runs = new();
    float _fontSize;
    string? _font;
    ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    int _lineFirst;

    public IReadOnlyList<TextSegment> Segments => _segments;
    public int LineCount => _lines.Count;
    public float LineHeight { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public float Height => _lines.Count * LineHeight;

    /// <param name="box">The box size; its width limits the lines when <paramref name="wrap"/> is set.</param>
    public void Build(string text, List<TextRun> runs, float fontSize, string? font, TextAnchor alignment, bool wrap,
        float lineSpacing, Vector2 box, ITextMeasurer measurer) =>
        Build(text.AsMemory(), runs, fontSize, font, alignment, wrap, lineSpacing, box, measurer);

    /// <summary>The same from characters held elsewhere (kept, not copied, until the next build).</summary>
    public void Build(ReadOnlyMemory<char> text, List<TextRun> runs, float fontSize, string? font, TextAnchor alignment, bool wrap,
        float lineSpacing, Vector2 box, ITextMeasurer measurer)
    {
        _segments.Clear();
        _lines.Clear();
        _source.Clear();
        _runOf.Clear();
        _text = text;
        _runs = runs;
        _fontSize = fontSize;
        _font = font;
        _measurer = measurer;
        _lineFirst = 0;
        Width = 0f;
        LineHeight = measurer.LineHeight(fontSize, font) * lineSpacing;

        for (int r = 0; r < runs.Count; r++)
            for (int k = 0; k < runs[r].Length; k++)
            {
                _source.Add(runs[r].Start + k);
                _runOf.Add(r);
            }
        int n = _source.Count;
        if (n == 0) return;

        float maxWidth = wrap && box.X > 0f ? box.X : float.PositiveInfinity;
        float x = 0f;
        bool lineHasWord = false;
        int spaceStart = -1, spaceEnd = -1;
        int i = 0;
        while (i < n)
        {
            char c = CharAt(i);
            if (c == '\n')
            {
                EndLine(x);
                x = 0f;
                lineHasWord = false;
                spaceStart = -1;
                i++;
                continue;
            }
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c is ' ' or '\t')
            {
                int j = i;
                while (j < n && CharAt(j) is ' ' or '\t') j++;
                spaceStart = i;
                spaceEnd = j;
                i = j;
                continue;
            }

            int end = i;
            while (end < n && !IsBreak(CharAt(end))) end++;
            float spaces = spaceStart >= 0 ? Measure(spaceStart, spaceEnd) : 0f;
            float word = Measure(i, end);
            if (lineHasWord && x + spaces + word > maxWidth)
            {
                // Spaces at a wrap are dropped.
                EndLine(x);
                x = 0f;
                spaceStart = -1;
            }
            if (spaceStart >= 0)
            {
                x = Emit(spaceStart, spaceEnd, x);
                spaceStart = -1;
            }
            x = x + word > maxWidth ? EmitBroken(i, end, x, maxWidth) : Emit(i, end, x);
            lineHasWord = true;
            i = end;
        }
        EndLine(x);
        Align(alignment, box);
    }

    static bool IsBreak(char c) => c is ' ' or '\t' or '\n' or '\r';

    char CharAt(int shown) => _text.Span[_source[shown]];

    /// <summary>Width of shown characters [a, b), measured piece by piece of contiguous source text.</summary>
    float Measure(int a, int b)
    {
        float width = 0f;
        for (int k = a; k < b;)
        {
            int m = PieceEnd(k, b);
            width += _measurer.MeasureWidth(_text.Span.Slice(_source[k], m - k), _fontSize, _font);
            k = m;
        }
        return width;
    }

    int PieceEnd(int k, int b)
    {
        int m = k + 1;
        while (m < b && _source[m] == _source[m - 1] + 1) m++;
        return m;
    }

    float Emit(int a, int b, float x)
    {
        int line = _lines.Count;
        for (int k = a; k < b;)
        {
            int m = PieceEnd(k, b);
            int start = _source[k], length = m - k;
            float w = _measurer.MeasureWidth(_text.Span.Slice(start, length), _fontSize, _font);
            // Contiguous source text lies in one run (runs are split only by tags), so it joins the last segment.
            if (_segments.Count > _lineFirst && _segments[^1] is var last && last.Start + last.Length == start)
                _segments[^1] = last with { Length = last.Length + length, Width = last.Width + w };
            else
                _segments.Add(new TextSegment(start, length, _runs[_runOf[k]].Color, x, line * LineHeight, w, line));
            x += w;
            k = m;
        }
        return x;
    }

    float EmitBroken(int a, int b, float x, float maxWidth)
    {
        for (int k = a; k < b;)
        {
            int m = k + 1;
            float w = Measure(k, m);
            while (m < b)
            {
                float next = Measure(m, m + 1);
                if (x + w + next > maxWidth) break;
                w += next;
                m++;
            }
            x = Emit(k, m, x);
            k = m;
            if (k < b)
            {
                EndLine(x);
                x = 0f;
            }
        }
        return x;
    }

    void EndLine(float width)
    {
        _lines.Add(new LineInfo(_lineFirst, width));
        _lineFirst = _segments.Count;
        if (width > Width) Width = width;
    }

    void Align(TextAnchor alignment, Vector2 box)
    {
        float across = (int)alignment % 3 * 0.5f;
        float down = (int)alignment / 3 * 0.5f;
        float top = (box.Y - Height) * down;
        for (int l = 0; l < _lines.Count; l++)
        {
            float dx = (box.X - _lines[l].Width) * across;
            int end = l + 1 < _lines.Count ? _lines[l + 1].FirstSegment : _segments.Count;
            for (int s = _lines[l].FirstSegment; s < end; s++)
                _segments[s] = _segments[s] with { X = _segments[s].X + dx, Top = _segments[s].Top + top };
        }
    }
}
