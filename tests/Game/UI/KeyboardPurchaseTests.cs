/*
 * Boots the complete game headlessly and buys upgrades with scripted keys or game pad input. The
 * constructor installs the input source and registers the scenes before loading the boot scene,
 * then steps until the in-game screen shows. The tests reach the live objects through the
 * controllers' static instances, send input, and compare the focus, the area panel, the money and
 * the stored level.
 */
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;
using GameDefines;
using KeltraEngine;

namespace Forecourt.Game.Tests.UI;

using Input = Forecourt.Engine.Input;

/// <summary>The whole game booted as the app starts it, played with the keyboard only: a purchase through the area panel.</summary>
public sealed class KeyboardPurchaseTests : IDisposable
{
    readonly GameHost _game = new(frameTime: 1f / 60f);
    readonly ScriptedInputSource _keys = new();

    public KeyboardPurchaseTests()
    {
        Screen.SetSize(1280, 720);
        Input.Source = _keys;
        SceneManager.Register(BootScene.SceneName, BootScene.Build);
        SceneManager.Register(StationScene.SceneName, StationScene.Build);
        DefaultSceneLoader.RegisterEmptyScene();
        SceneManager.Load(BootScene.SceneName);
        // Waits for a state, not a fixed time, with a ceiling of 600 frames, or 10 seconds at 1/60
        // s. The assertion afterwards tells a boot that hung from a later failure in a test.
        for (int i = 0; i < 600 && ScreenInGame._pInstance is not { _pIsShowing: true }; i++) _game.Host.Step();
        Assert.True(ScreenInGame._pInstance is { _pIsShowing: true }, "the in-game screen never showed");
        _game.Host.RunSeconds(1f); // its fade-in
    }

    public void Dispose() => _game.Dispose();

    void Tap(Key key)
    {
        _keys.TapKey(key);
        _game.Host.RunFrames(2);
    }

    /// <summary>Tab, Enter, Up, Down and Escape, from the keyboard or from a game pad (shoulder, south, stick, east).</summary>
    void Play(bool pad, string what)
    {
        if (!pad)
        {
            Tap(what switch { "next" => Key.Tab, "press" => Key.Enter, "up" => Key.UpArrow, "down" => Key.DownArrow, _ => Key.Escape });
            return;
        }
        if (what is "up" or "down")
        {
            // The stick is held for three frames and then centred for two, so that an up followed
            // by a down arrives as two separate pushes.
            _keys.SetAxis(Input.VerticalAxis, what == "up" ? 1f : -1f);
            _game.Host.RunFrames(3);
            _keys.SetAxis(Input.VerticalAxis, 0f);
            _game.Host.RunFrames(2);
            return;
        }
        Tap(what switch { "next" => Key.GamepadRightShoulder, "press" => Key.GamepadSouth, _ => Key.GamepadEast });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_to_the_first_pump_then_press_up_down_press_and_back_buys_its_next_level_and_gives_the_focus_back(bool pad)
    {
        var pump = GameController._pInstance!._areaPumps![0]!;
        var pumpButton = pump.GetComponentInChildren<UpgradeTappable>()!.GetComponent<Button>()!;
        var panel = ScreenInGame._pInstance!._areaPanel!;
        var currency = CurrencyController._pInstance!;
        Assert.Equal(0, pump._pLevel);

        // The number of buttons before the pump is left open: the walk stops as soon as the pump
        // has the focus, and after 20 steps without it the next assertion fails.
        for (int i = 0; i < 20 && UiFocus.Button != pumpButton; i++) Play(pad, "next");
        Assert.Same(pumpButton, UiFocus.Button);
        Play(pad, "press");

        Assert.True(panel._pIsShowingAreaPanel);
        Assert.Same(pump, panel._pArea);
        Assert.Same(panel._purchaseButton, UiFocus.Button);
        Assert.True(UiFocus.TryGetHighlightRect(out _));

        Play(pad, "up");
        Assert.NotSame(panel._purchaseButton, UiFocus.Button);
        Play(pad, "down");
        Assert.Same(panel._purchaseButton, UiFocus.Button);
        // Money and price are read before the press because the purchase changes the balance that
        // the later check subtracts from.
        double before = currency._pMoney, price = panel._pCost;
        Assert.True(price > 0 && price <= before, $"a price of {price} with {before} to spend");
        Play(pad, "press");

        Assert.Equal(1, pump._pLevel);
        Assert.Equal(before - price, currency._pMoney, 3);
        // The default of -2 differs from the levels seen in these tests (-1, 0 and 1), so a key
        // that was never saved cannot pass for a stored level.
        Assert.Equal(1, PlayerPrefs.GetInt("PUMP_AREA_LEVEL_0", -2));

        Play(pad, "back");
        Assert.False(panel._pIsShowingAreaPanel);
        Assert.Same(pumpButton, UiFocus.Button);
    }

    [Fact]
    public void The_focus_waits_on_a_buy_button_the_player_cannot_afford_yet_and_enter_buys_once_the_money_is_there()
    {
        var wash = GameController._pInstance!._areaCarWashes![0]!;
        var panel = ScreenInGame._pInstance!._areaPanel!;
        ScreenInGame._pInstance.ShowAreaPanel(wash);
        _game.Host.Step();
        // Precondition: the price must exceed the starting money, or the first Enter would buy and
        // the refusal would go untested.
        Assert.True(panel._pCost > CurrencyController._pInstance!._pMoney);

        Tap(Key.Enter);

        Assert.Same(panel._purchaseButton, UiFocus.Button);
        Assert.False(panel._purchaseButton!.Interactable);
        Assert.Equal(-1, wash._pLevel);
        Assert.True(panel._pIsShowingAreaPanel);

        // Adding the full price to whatever is there guarantees enough. The frame that follows
        // lets the panel take note of the new balance before Enter is tapped; the car wash then
        // goes from -1 to 0, its first level.
        CurrencyController._pInstance.AddMoney(panel._pCost, EMoneyAddedAction.IN_GAME_EARNINGS);
        _game.Host.Step();
        Tap(Key.Enter);

        Assert.Equal(0, wash._pLevel);
    }
}
