using Forecourt.Engine;

/// <summary>
/// The game's UI colours, each once: the screens, panels, floating buttons, bubbles and the guide take theirs from
/// here. The station's own materials are in <see cref="StationPalette"/>.
/// </summary>
public static class UiPalette
{
    // Panels and cards
    public static readonly Color Night = new(0.08f, 0.11f, 0.18f);
    public static readonly Color Navy = new(0.06f, 0.09f, 0.16f);
    public static readonly Color HudNavy = Navy.WithAlpha(0.88f);
    public static readonly Color GuideNavy = Navy.WithAlpha(0.92f);
    public static readonly Color PopupNavy = new(0.1f, 0.13f, 0.2f, 0.94f);
    public static readonly Color PanelWhite = new(0.98f, 0.98f, 0.97f);
    public static readonly Color BubbleWhite = new(1f, 1f, 1f, 0.96f);
    /// <summary>Behind the welcome-back card and behind the settings panel.</summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.55f);
    public static readonly Color Dim = new(0.03f, 0.05f, 0.1f, 0.45f);

    // Text
    public static readonly Color Ink = new(0.15f, 0.17f, 0.24f);
    public static readonly Color NoteGrey = new(0.42f, 0.44f, 0.5f);
    public static readonly Color LoadingNote = new(0.85f, 0.88f, 0.95f);
    public static readonly Color WaitingCount = new(1f, 0.92f, 0.75f);

    // Buttons and accents
    public static readonly Color Gold = new(1f, 0.84f, 0.28f);
    public static readonly Color TapGold = new(1f, 0.85f, 0.3f);
    public static readonly Color Orange = new(0.97f, 0.56f, 0.13f);
    public static readonly Color Green = new(0.24f, 0.74f, 0.38f);
    public static readonly Color NextGreen = new(0.13f, 0.55f, 0.28f);
    public static readonly Color Grey = new(0.62f, 0.64f, 0.66f);
    public static readonly Color Red = new(0.88f, 0.22f, 0.2f);
    public static readonly Color WarningRed = new(0.62f, 0.1f, 0.12f, 0.94f);
    public static readonly Color StarGold = new(0.96f, 0.72f, 0.1f);
    public static readonly Color SellRed = new(0.84f, 0.3f, 0.18f);
    public static readonly Color CancelGrey = new(0.45f, 0.48f, 0.54f);
    public static readonly Color PressedFlash = Color.FromBytes(87, 255, 0, 50);

    /// <summary>A payment's sum floating up from its till or wash, and its dark edge.</summary>
    public static readonly Color SumGreen = new(0.55f, 1f, 0.45f);
    public static readonly Color SumEdge = new(0.05f, 0.2f, 0.08f, 0.85f);

    // Bars and sliders
    public static readonly Color BarTrack = new(0.25f, 0.28f, 0.36f);
    public static readonly Color BarGreen = new(0.3f, 0.85f, 0.45f);
    public static readonly Color SliderTrack = new(0.82f, 0.84f, 0.87f);

    /// <summary>What a pressed button's colour is multiplied by, and a deeper one for the dark settings buttons.</summary>
    public static readonly Color PressedShade = new(0.8f, 0.8f, 0.8f);
    public static readonly Color DeepPressedShade = new(0.7f, 0.7f, 0.7f);
}
