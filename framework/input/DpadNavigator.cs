using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Drives a <see cref="DpadUI"/> from the arrow keys, WASD and a game pad's stick (through an
/// <see cref="AnalogDpad"/>): each press of a direction measures the shown screens again (buttons floating
/// in the world move with the camera) and moves the focus that way. The owner shows and hides screens through
/// <see cref="_pDpadUI"/>; the submit press is the UI's own (<see cref="UiFocus"/>). A selected slider keeps the
/// arrows until Tab takes them back, and a suspended focus (a developer menu is up) moves for nothing.
/// </summary>
public sealed class DpadNavigator : Component
{
    [NonSerialized] DpadUI _dpadUI = new("Navigator");
    [NonSerialized] AnalogDpad _dpad = new();

    /// <summary>Directions move the focus only while this is set (a screen that uses the arrows for something else clears it).</summary>
    public bool _isNavigating = true;

    public DpadUI _pDpadUI => _dpadUI;

    protected override void Awake()
    {
        _dpadUI = new DpadUI(Name);
        _dpad = new AnalogDpad();
    }

    protected override void Update()
    {
        _dpad.OnUpdate();
        if (!_isNavigating || !UiFocus.DirectionsAreFree) return;
        var dir = Vector2.Zero;
        if (_dpad._pIsJustPressedUp) dir.Y += 1f;
        if (_dpad._pIsJustPressedDown) dir.Y -= 1f;
        if (_dpad._pIsJustPressedRight) dir.X += 1f;
        if (_dpad._pIsJustPressedLeft) dir.X -= 1f;
        if (dir == Vector2.Zero || _dpadUI._pFocusElement is null) return;
        _dpadUI.RefreshLayout();
        _dpadUI.ChangeFocus(dir);
    }

    /// <summary>Moves the focus to the next reachable element (the one before, going backwards), round the end: Tab and Shift+Tab.</summary>
    public void CycleFocus(bool backwards = false)
    {
        if (UiFocus.IsSuspended) return;
        UiFocus.TakeDirections();
        _dpadUI.RefreshLayout();
        _dpadUI.CycleFocus(backwards);
    }
}
