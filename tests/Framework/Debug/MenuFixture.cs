using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Debug;

/// <summary>
/// A headless host with the debug menu allowed and made, a 1280 x 720 screen, and scripted keys and pointer,
/// so tests hold F3, press arrows and click cells as a developer would.
/// </summary>
sealed class MenuFixture : FrameworkFixture, IDisposable
{
    public readonly ScriptedInputSource Input = new();

    public MenuFixture(int width = 1280, int height = 720) : base(1f / 60f)
    {
        KeltraDebugMenuManager._pIsMenuAllowed = true;
        Screen.SetSize(width, height);
        Forecourt.Engine.Input.Source = Input;
        Manager = KeltraDebugMenuManager._pInstance!;
        Host.Step();
    }

    public KeltraDebugMenuManager Manager { get; }

    public KeltraDebugMenu? Page => Manager._pCurrentMenu;

    /// <summary>Holds F3 long enough and lets go: the menu is open on its main page.</summary>
    public void Open()
    {
        Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, true);
        Host.RunSeconds(KeltraDebugMenuManager.HOLD_TIME_TO_SHOW_MENU + 0.1f);
        Input.SetKey(KeltraDebugMenuManager.LAUNCH_KEY, false);
        Host.Step();
    }

    /// <summary>A key down for one frame, then up for one, so taps in a row each count.</summary>
    public void Tap(Key key)
    {
        Input.TapKey(key);
        Host.RunFrames(2);
    }

    /// <summary>Clicks the middle of a button's cell on the shown page (the grid unscrolled), a frame down and a frame up.</summary>
    public void Click(KeltraDebugMenuButton button)
    {
        int index = Page!._pButtons.ToList().IndexOf(button);
        Assert.True(index >= 0, $"{button} is not on the shown page {Page}");
        var cell = Manager.GetButtonPosition(index, Page);
        var area = Manager._pMenuButtonArea;
        var gui = new Vector2(area.X + cell.Center.X - Page._pButtonScrollPosition.X, area.Y + cell.Center.Y - Page._pButtonScrollPosition.Y);
        var screen = Screen.FlipY(gui);
        Input.PointerDown(screen);
        Host.Step();
        Input.PointerUp(screen);
        Host.Step();
        // A press opens its page in the GUI pass; the next pass draws it.
        Host.Step();
    }

    public void Click(string label) => Click(Button(label));

    public KeltraDebugMenuButton Button(string label) =>
        Page!.FindButtonByText(label) ?? throw new Xunit.Sdk.XunitException($"no button '{label}' on {Page}; there are: {string.Join(", ", Labels)}");

    public IEnumerable<string> Labels => Page!._pButtons.Select(b => b._buttonText);

    public new void Dispose()
    {
        KeltraDebugMenuManager._pIsMenuAllowed = KeltraDebugMenuManager._pIsMenuAllowedByDefault;
        base.Dispose();
    }
}
