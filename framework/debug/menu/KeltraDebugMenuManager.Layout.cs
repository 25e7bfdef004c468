using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The menu's look and layout: three areas given as fractions of the screen, styles scaled with its height.</summary>
public sealed partial class KeltraDebugMenuManager
{
    /// <summary>Font sizes are given for a screen this high and scale with the real height.</summary>
    public const float REFERENCE_SCREEN_HEIGHT = 768f;

    // Designer values: the three areas as fractions (x, y, width, height) of the screen.
    public Rect _titleArea = new(0.02f, 0.012f, 0.96f, 0.07f);
    public Rect _buttonArea = new(0.02f, 0.085f, 0.96f, 0.42f);
    public Rect _infoDisplayArea = new(0.02f, 0.52f, 0.96f, 0.465f);
    public int _buttonColoumns = 6;
    public int _buttonRows = 4;
    public float _buttonSpacing = 5f;
    public float _scrollBarWidth = 20f;

    public GuiStyle _titleTextStyle = new() { FontSize = 30, Alignment = TextAnchor.MiddleLeft, TextColor = new Color(1f, 0.78f, 0.25f), Padding = GuiPadding.All(4) };
    public GuiStyle _infoTextStyle = new() { FontSize = 17, WordWrap = true, TextColor = new Color(0.9f, 0.93f, 0.9f), Padding = GuiPadding.All(4) };
    public GuiStyle _buttonTextStyle = new() { FontSize = 18, Alignment = TextAnchor.MiddleCenter, WordWrap = true, Padding = GuiPadding.All(6) };
    public GuiStyle _hintTextStyle = new() { FontSize = 15, Alignment = TextAnchor.MiddleRight, TextColor = new Color(0.7f, 0.72f, 0.75f), Padding = GuiPadding.All(4) };
    public GuiStyle _buttonStyle = new()
    {
        Background = new Color(0.2f, 0.26f, 0.34f, 1f),
        HoverBackground = new Color(0.28f, 0.36f, 0.47f, 1f),
        ActiveBackground = new Color(0.12f, 0.16f, 0.22f, 1f),
    };
    public GuiStyle _emptyCellStyle = new() { Background = new Color(0.16f, 0.18f, 0.21f, 1f) };
    public GuiStyle _backgroundStyle = new() { Background = new Color(0f, 0f, 0f, 0.88f) };
    public GuiStyle _infoPanelStyle = new() { Background = new Color(0.07f, 0.08f, 0.1f, 0.95f) };
    public GuiStyle _focusFrameStyle = new() { Background = new Color(1f, 0.72f, 0.1f, 1f), FixedWidth = 3 };
    public GuiSkin _debugMenuSkin = new();

    Rect _infoTextDisplayArea, _menuTitleArea, _menuInfoDisplayArea, _menuButtonArea;
    float _titleTextFontHeight = -1, _infoTextFontHeight = -1, _buttonTextFont = -1, _hintTextFontHeight = -1;
    float _lastScreenWidth = -1, _lastScreenHeight = -1;
    float _scrollBarThickness;

    public Rect _pMenuTitleArea => _menuTitleArea;
    public Rect _pMenuInfoDisplayArea => _menuInfoDisplayArea;
    public Rect _pMenuButtonArea => _menuButtonArea;
    public Rect _pInfoTextDisplayArea => _infoTextDisplayArea;

    /// <summary>Columns of the grid; at least one.</summary>
    public int _pButtonColumnCountDefault => Math.Max(1, _buttonColoumns);

    /// <summary>Visible rows of the grid; at least one.</summary>
    public int _pButtonRowCountDefault => Math.Max(1, _buttonRows);

    public int _pButtonColumnCount => _pButtonColumnCountDefault;
    public int _pButtonRowCount => _pButtonRowCountDefault;
    public float _pButtonSpacing => _buttonSpacing;

    /// <summary>The width kept free beside a scrolling text or grid for its scroll bar.</summary>
    public float _pScrollBarReserve => _scrollBarThickness + TEXT_AREA_PADDING;

    void RememberBaseFontSizes()
    {
        _titleTextFontHeight = _titleTextStyle.FontSize;
        _infoTextFontHeight = _infoTextStyle.FontSize;
        _buttonTextFont = _buttonTextStyle.FontSize;
        _hintTextFontHeight = _hintTextStyle.FontSize;
    }

    /// <summary>
    /// Lays the menu out for the screen as it is: the areas in pixels, font sizes and scroll bars scaled by the
    /// screen's height, every page in the stack measured again. A screen without size is skipped.
    /// </summary>
    public void RecalculateMenuSizes()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        if (_titleTextFontHeight < 0) RememberBaseFontSizes();
        _menuTitleArea = DecimaltoScreenRect(_titleArea);
        _menuInfoDisplayArea = DecimaltoScreenRect(_infoDisplayArea);
        _menuButtonArea = DecimaltoScreenRect(_buttonArea);
        _infoTextDisplayArea = new Rect(_menuInfoDisplayArea.X + TEXT_AREA_PADDING, _menuInfoDisplayArea.Y + TEXT_AREA_PADDING,
            MathF.Max(0f, _menuInfoDisplayArea.Width - 2 * TEXT_AREA_PADDING), MathF.Max(0f, _menuInfoDisplayArea.Height - 2 * TEXT_AREA_PADDING));

        float scale = Screen.Height / REFERENCE_SCREEN_HEIGHT;
        _titleTextStyle.FontSize = Scaled(scale, _titleTextFontHeight);
        _infoTextStyle.FontSize = Scaled(scale, _infoTextFontHeight);
        _buttonTextStyle.FontSize = Scaled(scale, _buttonTextFont);
        _hintTextStyle.FontSize = Scaled(scale, _hintTextFontHeight);

        _scrollBarThickness = MathF.Max(1f, MathF.Floor(scale * _scrollBarWidth));
        var skin = _debugMenuSkin;
        skin.VerticalScrollbar.FixedWidth = skin.VerticalScrollbarThumb.FixedWidth = _scrollBarThickness;
        skin.HorizontalScrollbar.FixedHeight = skin.HorizontalScrollbarThumb.FixedHeight = _scrollBarThickness;

        foreach (var page in _navigationStack) page.RecalculateSizes();
        _lastScreenWidth = Screen.Width;
        _lastScreenHeight = Screen.Height;
        _dpadUI.RefreshLayout();
    }

    // Floored as the sizes are, but never 0: a font of size 0 draws nothing and measures nothing.
    static float Scaled(float scale, float baseSize) => MathF.Max(1f, MathF.Floor(scale * baseSize));

    bool HasScreenChanged() => Screen.Width != (int)_lastScreenWidth || Screen.Height != (int)_lastScreenHeight;

    public Rect DecimaltoScreenRect(Rect decimalRect) =>
        new(decimalRect.X * Screen.Width, decimalRect.Y * Screen.Height, decimalRect.Width * Screen.Width, decimalRect.Height * Screen.Height);

    /// <summary>Width of a grid cell: the area less the scroll bar's room, shared by the columns with spacing around them.</summary>
    public float GetButtonWidth(KeltraDebugMenu menu)
    {
        int columns = Math.Max(1, menu._pColumnCount);
        float width = _menuButtonArea.Width - _pScrollBarReserve;
        return MathF.Max(0f, (width - _buttonSpacing * (columns + 1)) / columns);
    }

    public float GetButtonHeight(KeltraDebugMenu menu)
    {
        int rows = Math.Max(1, menu._pRowCount);
        return MathF.Max(0f, (_menuButtonArea.Height - _buttonSpacing * (rows + 1)) / rows);
    }

    /// <summary>The cell of button number <paramref name="position"/> in the page's grid, in the grid's own coordinates.</summary>
    public Rect GetButtonPosition(int position, KeltraDebugMenu menu)
    {
        int columns = Math.Max(1, menu._pColumnCount);
        float w = GetButtonWidth(menu), h = GetButtonHeight(menu);
        int column = position % columns, row = position / columns;
        return new Rect(_buttonSpacing + (w + _buttonSpacing) * column, _buttonSpacing + (h + _buttonSpacing) * row, w, h);
    }
}
