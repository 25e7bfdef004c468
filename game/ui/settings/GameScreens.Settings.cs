using System.Numerics;
using Forecourt.Engine;
using static WorldUi;
using static UiPalette;

/// <summary>
/// The look of the settings panel, made as a template for the screen loader, and the settings button of the
/// in-game screen. Sizes are canvas units of the 1280 x 720 reference screen.
/// </summary>
public static partial class GameScreens
{
    public const string SettingsTemplate = "ScreenSettings";

    /// <summary>Over the in-game screen, under the loading cover.</summary>
    const int SettingsDepth = 5;

    static readonly Vector2 SettingsCardSize = new(560, 270);
    const float SettingsCloseSize = 58, SettingsRowHeight = 64, ToggleWidth = 110, SliderWidth = 250, SliderHeight = 22;

    static SceneObject BuildSettings()
    {
        var root = new SceneObject(SettingsTemplate);
        var rootRect = Stretch(root.AddComponent<RectTransform>());
        var group = root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<ScreenSettings>();
        screen._pDepth = SettingsDepth;
        screen._screenFadeCanvasGroup = group;
        screen._fadeInSpeed = 0.15f;
        screen._onColor = Green;
        screen._offColor = Grey;

        // A tap beside the card closes the panel, and never reaches the station under it.
        var dim = Stretch(Rect(rootRect.Transform, "Dim", Centre, Centre, Vector2.Zero, Vector2.Zero));
        var dimButton = dim.SceneObject.AddComponent<Button>();
        dimButton.TargetGraphic = Panel(dim, Dim, 0f);
        dimButton.NormalColor = dimButton.PressedColor = Color.White;
        dimButton.OnClick.AddPersistentListener(screen.BtnOnClose);

        var safe = Stretch(Rect(rootRect.Transform, "Safe area", Centre, Centre, Vector2.Zero, Vector2.Zero));
        screen._screenSafeRect = safe;
        var card = Rect(safe.Transform, "Card", Centre, Centre, Vector2.Zero, SettingsCardSize);
        screen._card = card;
        Panel(card, PanelWhite, 28f).RaycastTarget = true;
        var band = Rect(card.Transform, "Title band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(SettingsCardSize.X, 64));
        Panel(band, Orange, 26f).RaycastTarget = false;
        Label(band.Transform, "SETTINGS", 36f);

        (screen._musicToggle, screen._musicToggleText, screen._musicSlider) = SettingsRow(card, "Music", -110, screen.BtnOnToggleMusic);
        (screen._soundToggle, screen._soundToggleText, screen._soundSlider) = SettingsRow(card, "Sound", -200, screen.BtnOnToggleSound);

        var close = Rect(card.Transform, "Close", Vector2.One, Centre, new Vector2(-8, -8), new Vector2(SettingsCloseSize, SettingsCloseSize));
        var (closeButton, _) = RoundButton(close, Red, SettingsCloseSize / 2, "X", 30f);
        closeButton.OnClick.AddPersistentListener(screen.BtnOnClose);
        return root;
    }

    /// <summary>A row of the card, <paramref name="top"/> units below its top: the name, the on/off button, the volume slider.</summary>
    static (Button, Text, Slider) SettingsRow(RectTransform card, string name, float top, Action onToggle)
    {
        var row = Rect(card.Transform, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, top), new Vector2(SettingsCardSize.X - 48, SettingsRowHeight));
        var title = Rect(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120, SettingsRowHeight));
        Label(title.Transform, name, 30f, Ink).Alignment = TextAnchor.MiddleLeft;

        var toggle = Rect(row.Transform, "On off", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(ToggleWidth, 52));
        var button = toggle.SceneObject.AddComponent<Button>();
        button.TargetGraphic = Panel(toggle, Color.White, 24f);
        var text = Label(toggle.Transform, ScreenSettings.ON_TEXT, 28f);
        button.OnClick.AddPersistentListener(onToggle);

        var holder = Rect(row.Transform, "Volume", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(SliderWidth, SliderHeight));
        var slider = Slider.Create(holder.Transform, new Vector2(SliderWidth, SliderHeight), SliderTrack, Green, Navy);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.KeyboardStep = 0.1f;
        return (button, text, slider);
    }

    /// <summary>
    /// The in-game screen's settings button in <paramref name="slot"/>: a round navy button with three slider
    /// lines on it. A press opens the settings panel and starts no camera drag.
    /// </summary>
    public static Button AddSettingsButton(RectTransform slot, ScreenInGame screen)
    {
        var button = slot.SceneObject.AddComponent<Button>();
        button.TargetGraphic = Panel(slot, Color.White, slot.SizeDelta.X / 2);
        button.NormalColor = HudNavy;
        button.PressedColor = HudNavy * DeepPressedShade;
        float width = slot.SizeDelta.X * 0.5f;
        float[] knobs = [0.3f, 0.7f, 0.45f];
        for (int i = 0; i < knobs.Length; i++)
        {
            float y = (1 - i) * slot.SizeDelta.Y * 0.2f;
            Panel(Rect(slot.Transform, "Line", Centre, Centre, new Vector2(0, y), new Vector2(width, 5)), Color.White, 2.5f).RaycastTarget = false;
            Panel(Rect(slot.Transform, "Knob", Centre, Centre, new Vector2((knobs[i] - 0.5f) * width, y), new Vector2(15, 15)), Gold, 7.5f).RaycastTarget = false;
        }
        button.OnClick.AddPersistentListener(slot.SceneObject.AddComponent<SettingsButton>().BtnOnPressed);
        button.OnPointerDown.AddPersistentListener(screen.BtnOnUIButtonPressed);
        return button;
    }
}
