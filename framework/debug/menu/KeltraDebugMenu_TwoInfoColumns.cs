/*
 * Splits the menu manager's info area into two equal halves and shows one text in each. A subclass
 * hands over two text functions, RefreshText runs the second one itself and leaves the first to
 * the base page, then measures both texts. SplitInfoArea sets the halves that this measuring
 * depends on, and DrawInfoText only draws from the stored texts, sizes and scroll positions.
 */
using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A page whose info area is two texts side by side, each scrolling on its own.</summary>
public class KeltraDebugMenu_TwoInfoColumns : KeltraDebugMenu
{
    protected Func<string>? _secondColoumTextFunction;
    protected string _secondColumnDebugInfo = "";
    /// <summary>
    /// Turns true at the first refresh that has a second function; until then the right column has
    /// no height and is not drawn.
    /// </summary>
    protected bool _hasDefinedSecondColoumn;
    protected Rect _leftSide, _rightSide;
    protected Vector2 _leftScrollPosition, _rightScrollPosition;
    protected Rect _leftTextContentRect, _rightTextContentRect;

    public KeltraDebugMenu_TwoInfoColumns(string menuName) : base(menuName) { }

    public string _pSecondColumnText => _secondColumnDebugInfo;

    public Rect _pLeftSide => _leftSide;

    public Rect _pRightSide => _rightSide;

    public Rect _pLeftTextContentRect => _leftTextContentRect;

    public Rect _pRightTextContentRect => _rightTextContentRect;

    /// <summary>
    /// Stores the second function before handing the first to the inherited overload, so both are
    /// in place for any refresh from then on.
    /// </summary>
    public void AddInfoTextFunction(Func<string>? textAreaFunction, Func<string>? secondTextAreaFunction, bool addTextRefreshButton)
    {
        _secondColoumTextFunction = secondTextAreaFunction;
        AddInfoTextFunction(textAreaFunction, addTextRefreshButton);
    }

    protected override void OnPreShow() => SplitInfoArea();

    void SplitInfoArea()
    {
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var area = manager._pInfoTextDisplayArea;
        float half = area.Width / 2f;
        _leftSide = new Rect(area.X, area.Y, half, area.Height);
        // Takes what the left half leaves, so the right edge meets the area's edge. An area at X
        // 10, 800 wide, gives 10 to 410 and 410 to 810.
        _rightSide = new Rect(area.X + half, area.Y, area.Width - half, area.Height);
    }

    public override void RecalculateSizes()
    {
        // A new screen size moves the halves too, not only when the page is shown.
        SplitInfoArea();
        // The old offsets were measured against the old layout, so both columns return to the top.
        _leftScrollPosition = _rightScrollPosition = Vector2.Zero;
        base.RecalculateSizes();
    }

    public override void RefreshText()
    {
        if (_secondColoumTextFunction is { } second)
        {
            _secondColumnDebugInfo = second() ?? "";
            _hasDefinedSecondColoumn = true;
        }
        // Has to come before the measuring below, which reads _debugText and _hasTextDefined.
        base.RefreshText();
        if (KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        // One width serves both columns since the halves are equal: a half of 400 with a reserve
        // of 20 leaves 380 for text. The floor of 0 covers halves narrower than the reserve.
        float width = MathF.Max(0f, _leftSide.Width - manager._pScrollBarReserve);
        var style = manager._infoTextStyle;
        _leftTextContentRect = new Rect(0, 0, width, _hasTextDefined ? style.CalcHeight(_debugText, width) : 0f);
        _rightTextContentRect = new Rect(0, 0, width, _hasDefinedSecondColoumn ? style.CalcHeight(_secondColumnDebugInfo, width) : 0f);
    }

    protected override void DrawInfoText()
    {
        if (!_hasTextDefined || KeltraDebugMenuManager._pInstanceIfAlive is not { } manager) return;
        var style = manager._infoTextStyle;
        _leftScrollPosition = Column(_leftSide, _leftScrollPosition, _leftTextContentRect, _debugText, style);
        if (_hasDefinedSecondColoumn)
            _rightScrollPosition = Column(_rightSide, _rightScrollPosition, _rightTextContentRect, _secondColumnDebugInfo, style);
    }

    static Vector2 Column(Rect side, Vector2 scroll, Rect content, string text, GuiStyle style)
    {
        scroll = Gui.BeginScrollView(side, scroll, content);
        try
        {
            Gui.Label(content, text, style);
        }
        finally
        {
            // In a finally block so that each opened scroll view is closed even when drawing the
            // label throws.
            Gui.EndScrollView();
        }
        return scroll;
    }
}
