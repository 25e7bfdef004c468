using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The facade's developer overlay, toggled with F1: one column per active flow (what it shows and its history,
/// newest first), a row of developer buttons under them, and a floating note of each new location.
/// </summary>
public sealed partial class ScreenFacade : IGuiDrawer
{
    public const Key DEBUG_OVERLAY_KEY = Key.F1;
    public const int DEBUG_OVERLAY_LEFT = 25, DEBUG_OVERLAY_TOP = 25, DEBUG_COLUMN_WIDTH = 180, DEBUG_LINE_HEIGHT = 25;
    const int DebugButtonHeight = 32, DebugButtonGap = 8, DebugOverlayMaxLines = 12;
    public const string DEBUG_MENU_BUTTON_LABEL = "Debug menu";

    /// <summary>A button of the overlay: shown while <see cref="IsShown"/> says so (always without it).</summary>
    public sealed record DebugButton(string Label, Action OnPressed, Func<bool>? IsShown = null);

    [NonSerialized] readonly List<DebugButton> _debugButtons = new();
    [NonSerialized] DebugButton? _debugMenuButton;
    [NonSerialized] bool _isDebugOverlayShown;

    public bool _pIsDebugOverlayShown
    {
        get => _isDebugOverlayShown;
        set => _isDebugOverlayShown = value;
    }

    public IReadOnlyList<DebugButton> _pDebugButtons => _debugButtons;

    /// <summary>Adds a button to the overlay, once; it is drawn in the order added.</summary>
    public DebugButton AddDebugButton(string label, Action onPressed, Func<bool>? isShown = null)
    {
        var button = new DebugButton(label, onPressed, isShown);
        _debugButtons.Add(button);
        return button;
    }

    public void RemoveDebugButton(DebugButton? button)
    {
        if (button is not null) _debugButtons.Remove(button);
    }

    void AddDebugOverlayButtons() =>
        _debugMenuButton = AddDebugButton(DEBUG_MENU_BUTTON_LABEL, KeltraDebugMenuManager.OpenMenu, static () => KeltraDebugMenuManager._pIsMenuAllowed);

    void RemoveDebugOverlayButtons() => RemoveDebugButton(_debugMenuButton);

    protected override void Update()
    {
        if (DO_DEBUG && Input.GetKeyDown(DEBUG_OVERLAY_KEY)) _isDebugOverlayShown = !_isDebugOverlayShown;
    }

    public void OnGUI()
    {
        if (_isDebugOverlayShown) DebugRender();
    }

    /// <summary>Draws the flows' columns and, below them, the overlay's buttons.</summary>
    public void DebugRender()
    {
        int drawn = 0;
        if (_activeScreenFlows is not null)
        {
            foreach (var flow in _activeScreenFlows)
            {
                if (flow is null) continue;
                flow.DebugRender(DEBUG_OVERLAY_LEFT + DEBUG_COLUMN_WIDTH * drawn, DEBUG_OVERLAY_TOP, DEBUG_COLUMN_WIDTH, DEBUG_LINE_HEIGHT);
                drawn++;
            }
        }
        float x = DEBUG_OVERLAY_LEFT;
        float y = DEBUG_OVERLAY_TOP + DEBUG_LINE_HEIGHT * DebugOverlayMaxLines;
        // By index: a button's action may add or remove buttons.
        for (int i = 0; i < _debugButtons.Count; i++)
        {
            var button = _debugButtons[i];
            if (button.IsShown is { } isShown && !isShown()) continue;
            if (Gui.Button(new Rect(x, y, DEBUG_COLUMN_WIDTH - DebugButtonGap, DebugButtonHeight), button.Label))
                Callbacks.Invoke(button.OnPressed, LOG_TAG);
            x += DEBUG_COLUMN_WIDTH;
        }
    }

    /// <summary>While the overlay shows, a new location floats up from under the columns and fades.</summary>
    void OnLocationChangedForOverlay()
    {
        if (!_isDebugOverlayShown || string.IsNullOrEmpty(_currentLocation)) return;
        var guiPoint = new Vector2(DEBUG_OVERLAY_LEFT, DEBUG_OVERLAY_TOP + DEBUG_LINE_HEIGHT * (DebugOverlayMaxLines - 1));
        FloatingTextPool._pInstance.InstantiateTyped()?.Show("-> " + _currentLocation, Screen.FlipY(guiPoint), FloatingText.DefaultColor);
    }
}
