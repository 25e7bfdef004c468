namespace Forecourt.Engine;

/// <summary>
/// A text in its rectangle, with rich-text colour tags (see <see cref="RichTextParser"/>). The coloured runs
/// and the wrapped layout are rebuilt only when something they depend on changed. A text that changes often (a
/// counting figure) can be set from characters with <see cref="SetChars"/>: they are copied into a buffer the text
/// keeps, so a change makes no string unless someone reads <see cref="Value"/>.
/// </summary>
public sealed class Text : Graphic
{
    string _value = "";
    float _fontSize = 14f;
    string? _font;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    bool _wrap = true;
    bool _richText = true;
    float _lineSpacing = 1f;

    [NonSerialized] readonly List<TextRun> _runs = new();
    [NonSerialized] readonly TextLayout _layout = new();
    [NonSerialized] bool _runsValid, _layoutValid;
    [NonSerialized] Color _runsColor;
    [NonSerialized] System.Numerics.Vector2 _layoutBox;
    [NonSerialized] ITextMeasurer? _layoutMeasurer;
    // Set by SetChars: the text is _chars[.._charCount] and _value is made from them when read. Copied with the
    // text, so a copy shows what its template shows.
    char[]? _chars;
    int _charCount;
    bool _inChars, _valueStale;

    /// <summary>The text with its tags; null reads back as empty.</summary>
    public string Value
    {
        get
        {
            if (_valueStale)
            {
                _value = new string(_chars!, 0, _charCount);
                _valueStale = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_inChars)
            {
                _inChars = _valueStale = false;
                _value = value;
                Invalidate();
                return;
            }
            Set(ref _value, value);
        }
    }

    /// <summary>The shown text's characters with their tags, as <see cref="Value"/> reads, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    ReadOnlyMemory<char> Content => _inChars ? _chars.AsMemory(0, _charCount) : _value.AsMemory();

    /// <summary>
    /// Sets the text to a copy of <paramref name="chars"/> in a buffer this text keeps (grown when a longer text
    /// comes), so a text that changes many times makes no string for each change.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)chars.Length))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _inChars = _valueStale = true;
        Invalidate();
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value > 0f ? value : 0f);
    }

    /// <summary>The font's name; null for the backend's default font.</summary>
    public string? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Lines wrap at the rectangle's width when set; otherwise they break only at line feeds.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>When off, tags are shown as they are.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>The shown characters in coloured runs (tags removed).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureRuns();
            return _runs;
        }
    }

    /// <summary>The lines and segments for the rectangle's present size and the present text measurer.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureRuns();
            var box = RectTransform.Rect.Size;
            if (!_layoutValid || box != _layoutBox || _layoutMeasurer != Ui.TextMeasurer)
            {
                _layoutBox = box;
                _layoutMeasurer = Ui.TextMeasurer;
                _layout.Build(Content, _runs, _fontSize, _font, _alignment, _wrap, _lineSpacing, box, _layoutMeasurer);
                _layoutValid = true;
            }
            return _layout;
        }
    }

    /// <summary>The width the text needs on one line per paragraph.</summary>
    public float PreferredWidth => Unwrapped().Width;

    /// <summary>The height the text needs at the rectangle's present width.</summary>
    public float PreferredHeight => Layout.Height;

    TextLayout Unwrapped()
    {
        EnsureRuns();
        var scratch = Ui.ScratchLayout;
        scratch.Build(Content, _runs, _fontSize, _font, TextAnchor.UpperLeft, false, _lineSpacing, default, Ui.TextMeasurer);
        return scratch;
    }

    void EnsureRuns()
    {
        if (_runsValid && _runsColor == Color) return;
        RichTextParser.Parse(Chars, Color, _runs, _richText);
        _runsColor = Color;
        _runsValid = true;
        _layoutValid = false;
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Invalidate();
    }

    void Invalidate()
    {
        _runsValid = false;
        _layoutValid = false;
    }
}
