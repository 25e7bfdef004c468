using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A button of a debug-menu page: a label (fixed, or read from a function each time the page shows and after
/// each press), and a press that runs an action or opens another page. As a d-pad element it is the cell it
/// was last drawn in, so the arrow keys move between the cells on screen.
/// </summary>
public class KeltraDebugMenuButton : DpadUI.IElement
{
    public readonly KeltraDebugMenu _parentMenu;
    public readonly string _buttonId;
    public string _buttonText = "";
    public Func<string>? _getButtonText;
    public Action? _onPress;
    public KeltraDebugMenu? _navigateToOnPress;
    public Rect _buttonRect;

    /// <summary>A button of its own kind: only the page and the next id.</summary>
    public KeltraDebugMenuButton(KeltraDebugMenu parentMenu)
    {
        _parentMenu = parentMenu ?? throw new ArgumentNullException(nameof(parentMenu));
        _buttonId = parentMenu._pName + "_Button_" + parentMenu._buttonIdGenerator._pNew.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public KeltraDebugMenuButton(KeltraDebugMenu parentMenu, string buttonText, Action? onPress) : this(parentMenu)
    {
        _buttonText = buttonText ?? "";
        _onPress = onPress;
    }

    public KeltraDebugMenuButton(KeltraDebugMenu parentMenu, Func<string> getButtonText, Action? onPress) : this(parentMenu)
    {
        _getButtonText = getButtonText;
        _onPress = onPress;
        RefreshText();
    }

    /// <summary>A button that opens <paramref name="navigateTo"/>, labelled with its name as it is now.</summary>
    public KeltraDebugMenuButton(KeltraDebugMenu parentMenu, KeltraDebugMenu navigateTo) : this(parentMenu)
    {
        _navigateToOnPress = navigateTo;
        _buttonText = navigateTo?._pName ?? "";
    }

    public virtual void OnShow() => RefreshText();

    /// <summary>What a click or Enter does: the action, else opening the page; then the label is read again.</summary>
    public void Press()
    {
        if (_onPress is { } action) action();
        else if (_navigateToOnPress is { } page) KeltraDebugMenuManager._pInstanceIfAlive?.NavigateTo(page);
        RefreshText();
    }

    void RefreshText()
    {
        if (_getButtonText is { } get) _buttonText = get() ?? "";
    }

    public virtual void OnGUI(int buttonIndex)
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        _buttonRect = manager.GetButtonPosition(buttonIndex, _parentMenu);
        if (Gui.Button(_buttonRect, "", manager._buttonStyle)) Press();
        Gui.Label(_buttonRect, _buttonText, manager._buttonTextStyle);
        if (manager._pFocusedButton == this) Gui.Frame(_buttonRect, manager._focusFrameStyle);
    }

    public override string ToString() => string.Format("{0} [{1}]", _buttonId, GetType().Name);

    // ---- d-pad element -------------------------------------------------------------------------

    Rect _dpadRect;

    DpadUI.IScreen? DpadUI.IElement._pScreen => _parentMenu;

    Rect DpadUI.IElement._pRect => _dpadRect;

    int DpadUI.IElement._pDepth => 0;

    bool DpadUI.IElement._pIsVisible => true;

    /// <summary>The cell on screen (pixels, y up) as the grid is scrolled now.</summary>
    void DpadUI.IElement.RefreshRect()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        int index = IndexOnPage();
        if (index < 0) return;
        var cell = manager.GetButtonPosition(index, _parentMenu);
        var area = manager._pMenuButtonArea;
        var scroll = _parentMenu._pButtonScrollPosition;
        float guiX = area.X + cell.X - scroll.X, guiY = area.Y + cell.Y - scroll.Y;
        _dpadRect = new Rect(guiX, Screen.Height - guiY - cell.Height, cell.Width, cell.Height);
    }

    int IndexOnPage()
    {
        var buttons = _parentMenu._pButtons;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] == this) return i;
        return -1;
    }

    void DpadUI.IElement.OnGainedFocus() { }

    void DpadUI.IElement.OnLostFocus() { }

    /// <summary>A button inside another (a row of choices drawn in one cell): its id is the parent's, "_", and its own.</summary>
    public sealed class DpadUINestedButton(KeltraDebugMenuButton parent, string id)
    {
        public KeltraDebugMenuButton _pParent => parent;

        public string _pId => parent._buttonId + "_" + id;
    }
}
