using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A page of the debug menu: a title, a scrolling grid of buttons (the first always "...", back) and a
/// scrolling info text, or a custom info area. Pages are plain objects; the manager shows the top one of its
/// navigation stack. As a d-pad screen a page is blocking and scrolls vertically, so the arrow keys move among
/// the buttons of the top page only.
/// </summary>
public class KeltraDebugMenu : DpadUI.IScreen
{
    public const string NEW_LINE = "\n\r";
    public const string TAB = "\t";
    public const string DOUBLE_TAB = "\t\t";
    public const string BACK_BUTTON_LABEL = "...";
    public const string REFRESH_BUTTON_LABEL = "Refresh Info";

    public delegate void DDrawInfoAreaGUI(Rect infoArea, GuiStyle style);

    protected string _debugMenuName;
    protected readonly List<KeltraDebugMenuButton> _debugMenuButtons = new();
    internal readonly SimpleIntegerIdGenerator _buttonIdGenerator = new();
    protected Func<string>? _refreshTextAreaFunction;
    protected DDrawInfoAreaGUI? _drawInfoAreaGUI;
    protected string _debugText = "";
    protected bool _hasTextDefined;
    protected Vector2 _infoScrollPosition;
    protected Vector2 _buttonScrollPosition;
    protected Rect _textContentRect;
    protected Rect _buttonRect;
    bool _isShowing;
    protected int _menuDepth = -1;

    public event Action<KeltraDebugMenu>? _onShown;
    public event Action<KeltraDebugMenu>? _onHidden;

    public KeltraDebugMenu(string menuName)
    {
        _debugMenuName = menuName ?? "";
        _pBaseName = _debugMenuName;
        AddBackButton();
    }

    public string _pName => _debugMenuName;

    /// <summary>The name the page was made with: pages that retitle themselves (with the object they show) are still found by it.</summary>
    public string _pBaseName { get; }

    public bool _pIsSingleColumn { get; set; }

    public int _pColumnCount => _pIsSingleColumn ? 1 : KeltraDebugMenuManager._pInstanceIfAlive?._pButtonColumnCount ?? 1;

    public int _pRowCount => KeltraDebugMenuManager._pInstanceIfAlive?._pButtonRowCount ?? 1;

    public bool _pIsShowing => _isShowing;

    public int _pMenuDepth => _menuDepth;

    public IReadOnlyList<KeltraDebugMenuButton> _pButtons => _debugMenuButtons;

    /// <summary>The text now shown (the last refresh's).</summary>
    public string _pDebugText => _debugText;

    public Rect _pButtonRect => _buttonRect;

    public Rect _pTextContentRect => _textContentRect;

    public Vector2 _pButtonScrollPosition
    {
        get => _buttonScrollPosition;
        set => _buttonScrollPosition = value;
    }

    /// <summary>Reading runs the text function (null without one); writing shows the text until the next refresh.</summary>
    public string? _pInfoText
    {
        get => _refreshTextAreaFunction?.Invoke();
        set
        {
            var kept = _refreshTextAreaFunction;
            string shown = value ?? "";
            _refreshTextAreaFunction = () => shown;
            try
            {
                RefreshText();
            }
            finally
            {
                _refreshTextAreaFunction = kept;
            }
        }
    }

    void AddBackButton() => AddButton(new KeltraDebugMenuButton(this, BACK_BUTTON_LABEL, KeltraDebugMenuManager.NavigateBack));

    public void AddButton(KeltraDebugMenuButton? button)
    {
        if (button is null || _debugMenuButtons.Contains(button)) return;
        _debugMenuButtons.Add(button);
        RefreshButtonRect();
        if (_isShowing) button.OnShow();
    }

    public void RemoveButton(KeltraDebugMenuButton? button)
    {
        if (button is null || !_debugMenuButtons.Remove(button)) return;
        RefreshButtonRect();
    }

    /// <summary>Removes every button and adds a new "..." (with the next free number), so a page never lacks its way back.</summary>
    public void RemoveAllButtons()
    {
        for (int i = _debugMenuButtons.Count - 1; i >= 0; i--) _debugMenuButtons.RemoveAt(i);
        AddBackButton();
    }

    public KeltraDebugMenuButton? FindButtonByNavigateTo(KeltraDebugMenu? page)
    {
        if (page is null) return null;
        foreach (var b in _debugMenuButtons)
            if (b is not null && b._navigateToOnPress == page) return b;
        return null;
    }

    /// <summary>The button with this label, or null.</summary>
    public KeltraDebugMenuButton? FindButtonByText(string text)
    {
        foreach (var b in _debugMenuButtons)
            if (b is not null && b._buttonText == text) return b;
        return null;
    }

    public void AddInfoTextFunction(Func<string>? textAreaFunction, bool addTextRefreshButton)
    {
        _refreshTextAreaFunction = textAreaFunction;
        if (addTextRefreshButton) AddButton(new KeltraDebugMenuButton(this, REFRESH_BUTTON_LABEL, RefreshText));
    }

    public void AddInfoAreaFunction(DDrawInfoAreaGUI? drawInfoAreaGUI) => _drawInfoAreaGUI = drawInfoAreaGUI;

    public void Show(int menuDepth)
    {
        OnPreShow();
        _isShowing = true;
        RecalculateSizes();
        foreach (var b in _debugMenuButtons.ToArray()) b?.OnShow();
        _menuDepth = menuDepth;
        OnShown();
        _onShown?.Invoke(this);
    }

    public void Hide()
    {
        _isShowing = false;
        _menuDepth = -1;
        OnHidden();
        _onHidden?.Invoke(this);
    }

    // ---- drawing -------------------------------------------------------------------------------

    public virtual void OnGUI()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        Gui.Label(manager._pMenuTitleArea, _debugMenuName, manager._titleTextStyle);
        DrawButtons();
        DrawInfoText();
    }

    public virtual void RecalculateSizes()
    {
        _infoScrollPosition = Vector2.Zero;
        _buttonScrollPosition = Vector2.Zero;
        RefreshText();
        RefreshButtonRect();
    }

    protected virtual void OnPreShow() { }

    protected virtual void OnShown() { }

    protected virtual void OnHidden() { }

    public virtual void RefreshText()
    {
        if (_refreshTextAreaFunction is { } function)
        {
            _debugText = function() ?? "";
            _hasTextDefined = true;
        }
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var area = manager._pInfoTextDisplayArea;
        _textContentRect = new Rect(area.X, area.Y, MathF.Max(0f, area.Width - manager._pScrollBarReserve), area.Height);
        if (_hasTextDefined)
            _textContentRect = _textContentRect with { Height = manager._infoTextStyle.CalcHeight(_debugText, _textContentRect.Width) };
    }

    protected virtual void DrawButtons()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var content = new Rect(0, 0, _buttonRect.Width, _buttonRect.Height);
        _buttonScrollPosition = Gui.BeginScrollView(manager._pMenuButtonArea, _buttonScrollPosition, content);
        bool enabled = Gui.Enabled;
        var colour = Gui.Color;
        try
        {
            Gui.Enabled = true;
            for (int i = 0; i < _debugMenuButtons.Count; i++) _debugMenuButtons[i]?.OnGUI(i);
            Gui.Enabled = false;
            Gui.Color = colour with { A = 0.5f };
            int cells = _pColumnCount * _pRowCount;
            for (int i = _debugMenuButtons.Count; i < cells; i++) Gui.Button(manager.GetButtonPosition(i, this), "", manager._emptyCellStyle);
        }
        finally
        {
            Gui.Color = colour;
            Gui.Enabled = enabled;
            Gui.EndScrollView();
        }
    }

    protected virtual void DrawInfoText()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var area = manager._pInfoTextDisplayArea;
        var content = new Rect(0, 0, _textContentRect.Width, _textContentRect.Height);
        _infoScrollPosition = Gui.BeginScrollView(area, _infoScrollPosition, content);
        try
        {
            if (_hasTextDefined) Gui.Label(content, _debugText, manager._infoTextStyle);
            else _drawInfoAreaGUI?.Invoke(content, manager._infoTextStyle);
        }
        finally
        {
            Gui.EndScrollView();
        }
    }

    /// <summary>
    /// The union of the button cells (cell 0 alone without buttons): the grid's content size. Kept empty when the
    /// manager is gone for good.
    /// </summary>
    protected void RefreshButtonRect()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var rect = manager.GetButtonPosition(0, this);
        for (int i = 1; i < _debugMenuButtons.Count; i++)
        {
            var cell = manager.GetButtonPosition(i, this);
            rect = Rect.MinMax(MathF.Min(rect.X, cell.X), MathF.Min(rect.Y, cell.Y), MathF.Max(rect.XMax, cell.XMax), MathF.Max(rect.YMax, cell.YMax));
        }
        // The spacing below the last row belongs to the grid, so the last row scrolls fully into view.
        _buttonRect = rect with { Height = rect.YMax + manager._pButtonSpacing - rect.Y, Width = rect.XMax + manager._pButtonSpacing - rect.X };
        manager.OnPageButtonsChanged(this);
    }

    /// <summary>Scrolls the grid so the button's cell is in view (the d-pad focus moved to it).</summary>
    public void ScrollButtonIntoView(KeltraDebugMenuButton button)
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        int index = _debugMenuButtons.IndexOf(button);
        if (index < 0) return;
        var cell = manager.GetButtonPosition(index, this);
        float visible = manager._pMenuButtonArea.Height;
        float spacing = manager._pButtonSpacing;
        if (cell.Y - spacing < _buttonScrollPosition.Y) _buttonScrollPosition.Y = MathF.Max(0f, cell.Y - spacing);
        else if (cell.YMax + spacing > _buttonScrollPosition.Y + visible) _buttonScrollPosition.Y = cell.YMax + spacing - visible;
    }

    // ---- d-pad screen --------------------------------------------------------------------------

    int DpadUI.IScreen._pElementCount => _debugMenuButtons.Count;

    DpadUI.IElement? DpadUI.IScreen.GetElement(int i) => (uint)i < (uint)_debugMenuButtons.Count ? _debugMenuButtons[i] : null;

    /// <summary>The first button after "...", so Enter right after opening a page does not leave it.</summary>
    DpadUI.IElement? DpadUI.IScreen._pInitialFocusElement => _debugMenuButtons.Count > 1 ? _debugMenuButtons[1] : _debugMenuButtons.FirstOrDefault();

    int DpadUI.IScreen._pDepth => _menuDepth;

    bool DpadUI.IScreen._pIsBlocking => true;

    bool DpadUI.IScreen._pIsScrollingHorizontal => false;

    bool DpadUI.IScreen._pIsScrollingVertical => true;

    bool DpadUI.IScreen.GetBlockingElementDepth(out int blockingElementDepth)
    {
        blockingElementDepth = -1;
        return false;
    }

    void DpadUI.IScreen.OnElementGainedFocus(DpadUI.IElement element)
    {
        if (element is KeltraDebugMenuButton button) ScrollButtonIntoView(button);
    }

    void DpadUI.IScreen.OnElementLostFocus(DpadUI.IElement element) { }

    public override string ToString() => $"{_debugMenuName} [{GetType().Name}]";

    /// <summary>An info line: the label, the value in its plain text form (True or False, names, decimal numbers) and <see cref="NEW_LINE"/>.</summary>
    protected static void AppendInfoLine(System.Text.StringBuilder text, string label, object value) =>
        text.Append(label).Append(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)).Append(NEW_LINE);
}
