using System.Numerics;
using Forecourt.Engine;
using static WorldUi;
using static UiPalette;

public static partial class GameScreens
{
    public const string WelcomeBackTemplate = "ScreenWelcomeBack";

    /// <summary>Over the in-game screen, under the loading cover.</summary>
    const int WelcomeBackDepth = 5;

    static readonly Vector2 WelcomeCardSize = new(600, 380);

    /// <summary>
    /// The welcome-back panel: the station shaded behind a card (which takes the taps meant for the station while
    /// it shows) with the title on an orange band, the time away, the sum earned, a note when the time away was
    /// capped, and the "Collect" button.
    /// </summary>
    static SceneObject BuildWelcomeBack()
    {
        var (root, group) = ScreenRoot(WelcomeBackTemplate);
        Panel(Stretch(Rect(root.Transform, "Shade", Centre, Centre, Vector2.Zero, Vector2.Zero)), Shade, 0f).RaycastTarget = true;
        var safe = Stretch(Rect(root.Transform, "Safe area", Centre, Centre, Vector2.Zero, Vector2.Zero));

        var card = Rect(safe.Transform, "Card", Centre, Centre, Vector2.Zero, WelcomeCardSize);
        Panel(card, PanelWhite, 28f).RaycastTarget = true;
        var band = Rect(card.Transform, "Title band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(WelcomeCardSize.X, 70));
        Panel(band, Orange, 26f).RaycastTarget = false;
        Label(band.Transform, ScreenWelcomeBack.TITLE_TEXT, 42f);

        var away = Label(Row(card, "Time away", -82, 40), "", 26f, Ink);
        Label(Row(card, "Earned caption", -124, 34), "Your station earned", 24f, Ink);
        var earned = Label(Row(card, "Earned", -160, 76), "", 66f, NextGreen);
        var cap = Label(Row(card, "Cap note", -238, 30), "", 19f, NoteGrey);

        var collect = Rect(card.Transform, "Collect", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(280, 76));
        var (collectButton, _) = RoundButton(collect, Green, 26f, ScreenWelcomeBack.COLLECT_TEXT, 40f);

        var screen = root.AddComponent<ScreenWelcomeBack>();
        screen._pDepth = WelcomeBackDepth;
        screen._screenSafeRect = safe;
        screen._screenFadeCanvasGroup = group;
        screen._fadeInSpeed = 0.3f;
        screen._awayText = away;
        screen._earnedText = earned;
        screen._capText = cap;
        screen._collectButton = collectButton;
        collectButton.OnClick.AddPersistentListener(screen.BtnOnCollect);
        return root;
    }
}
