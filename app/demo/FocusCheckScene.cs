using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.App;

/// <summary>
/// A check scene for keyboard and game-pad play: an upgrade card with three buttons, Buy first. The arrow keys,
/// WASD or a pad's stick move the focus ring between them, Tab (Shift+Tab) cycles, Enter or the pad's south
/// button presses the focused one. Each focus change and press is said on standard output, for the window tests.
/// </summary>
public static class FocusCheckScene
{
    public const string Name = "UiCheckFocus";

    /// <summary>The Buy button's place from the window's bottom-left, for a 640 x 360 window: the card is centred.</summary>
    public static readonly Rect BuyButton = new(150, 90, 200, 70);

    public static void Build(Scene scene)
    {
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().BackgroundColor = new Color(0.16f, 0.18f, 0.22f);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var card = WorldUi.Rect(canvas.Transform, "Upgrade card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 260));
        WorldUi.Panel(card, new Color(0.95f, 0.95f, 0.92f), 18f);
        var title = WorldUi.Rect(card.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(420, 40));
        WorldUi.Label(title.Transform, "Pump 2: level 3 to 4", 26, new Color(0.15f, 0.15f, 0.15f));
        var detail = WorldUi.Rect(card.Transform, "Detail", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(420, 30));
        WorldUi.Label(detail.Transform, "Fills 20% faster", 18, new Color(0.35f, 0.35f, 0.35f));

        // Placed from the card's bottom-left: the card's corner is at (90, 50) in a 640 x 360 window.
        Button(card, "Buy", "Buy $120", new Vector2(60, 40), new Vector2(200, 70), new Color(0.18f, 0.62f, 0.25f));
        Button(card, "Info", "Info", new Vector2(290, 40), new Vector2(110, 70), new Color(0.2f, 0.42f, 0.75f));
        Button(card, "Close", "Close", new Vector2(290, 120), new Vector2(110, 44), new Color(0.45f, 0.45f, 0.48f));

        var navigator = new SceneObject("Navigator").AddComponent<DpadNavigator>();
        var screen = new DpadButtonScreen(depth: 1);
        screen.AddButtonsUnder(card.Transform);
        navigator.SceneObject.AddComponent<FocusEcho>().Show(navigator, screen);
    }

    static void Button(RectTransform card, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var rt = WorldUi.Rect(card.Transform, name, Vector2.Zero, Vector2.Zero, position, size);
        var (button, _) = WorldUi.RoundButton(rt, color, 14f, label, 24);
        button.OnClick.AddListener(() => Console.WriteLine("check: pressed " + name));
    }

    sealed class FocusEcho : Component
    {
        DpadNavigator? _navigator;
        DpadButtonScreen? _screen;

        public void Show(DpadNavigator navigator, DpadButtonScreen screen)
        {
            _navigator = navigator;
            _screen = screen;
        }

        protected override void Start()
        {
            var dpad = _navigator!._pDpadUI;
            dpad._pOnFocusElementChanged += (_, now) => Console.WriteLine("check: focus " + (now?.ToString() ?? "none"));
            dpad.OnShowScreen(_screen);
            dpad.OnShowScreenComplete(_screen);
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Tab)) _navigator!.CycleFocus(backwards: Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        }
    }
}
