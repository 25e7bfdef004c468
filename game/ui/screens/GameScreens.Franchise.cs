using System.Numerics;
using Forecourt.Engine;
using static WorldUi;

public static partial class GameScreens
{
    public const string FranchiseTemplate = "ScreenFranchise";
    public const string StatsTemplate = "ScreenStats";

    /// <summary>Over the in-game screen, under the loading cover, as the other panels.</summary>
    const int PanelDepth = 5;

    static readonly Color StarGold = new(0.96f, 0.72f, 0.1f);
    static readonly Color SellRed = new(0.84f, 0.3f, 0.18f);
    static readonly Color CancelGrey = new(0.45f, 0.48f, 0.54f);
    static readonly Vector2 FranchiseCardSize = new(620, 420);
    static readonly Vector2 StatsCardSize = new(600, 500);
    const float HudButtonWidth = 190, StatsButtonWidth = 130, BadgeWidth = 104;
    /// <summary>How far "YES, SELL" stands left of SELL's place, and CANCEL right of it.</summary>
    const float ConfirmOffset = 130;
    static readonly Vector2 SellButtonSize = new(250, 76);

    /// <summary>
    /// The in-game screen's additions for the long game: the FRANCHISE button at the top left (hidden until every
    /// area is bought), the STATS button left of the settings button, and the multiplier badge right of the balance
    /// (hidden without stars). None of them takes a press that starts a camera drag.
    /// </summary>
    static void BuildLongGameHud(RectTransform safe, RectTransform money, ScreenInGame screen)
    {
        var franchise = Rect(safe.Transform, "Franchise", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(HudInset, -HudInset), new Vector2(HudButtonWidth, HudHeight));
        var (franchiseButton, franchiseLabel) = RoundButton(franchise, StarGold, 26f, FranchiseButton.LABEL_TEXT, 30f);
        franchiseLabel.Color = Ink;
        var franchiseShow = safe.SceneObject.AddComponent<FranchiseButton>();
        franchiseShow._button = franchise.SceneObject;
        franchiseButton.OnClick.AddPersistentListener(franchiseShow.BtnOnPressed);
        franchiseButton.OnPointerDown.AddPersistentListener(screen.BtnOnUIButtonPressed);
        franchise.SceneObject.SetActive(false);

        var stats = Rect(safe.Transform, "Stats", Vector2.One, Vector2.One, new Vector2(-2 * HudInset - HudHeight, -HudInset), new Vector2(StatsButtonWidth, HudHeight));
        var (statsButton, _) = RoundButton(stats, HudNavy, 26f, ScreenStats.BUTTON_TEXT, 28f);
        statsButton.OnClick.AddPersistentListener(stats.SceneObject.AddComponent<StatsButton>().BtnOnPressed);
        statsButton.OnPointerDown.AddPersistentListener(screen.BtnOnUIButtonPressed);

        var badge = Rect(money.Transform, "Multiplier", new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(HudInset / 2, 0), new Vector2(BadgeWidth, HudHeight * 0.62f));
        Panel(badge, StarGold, 20f).RaycastTarget = false;
        var badgeText = Label(badge.Transform, "", 32f, Ink);
        var shown = safe.SceneObject.AddComponent<MultiplierBadge>();
        shown._badge = badge.SceneObject;
        shown._text = badgeText;
        badge.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A panel screen's frame: the station shaded behind a card (the shade takes the taps meant for the station;
    /// with <paramref name="tapBesideCloses"/> a tap on it closes the panel), the title on a coloured band, and the
    /// close button at the card's corner.
    /// </summary>
    static (SceneObject Root, T Screen, RectTransform Card) PanelFrame<T>(string template, Vector2 cardSize, string title, Color bandColor, Color titleColor, float fadeIn, bool tapBesideCloses)
        where T : ScreenPanelProject<T>, new()
    {
        var (root, group) = ScreenRoot(template);
        var screen = root.AddComponent<T>();
        var shade = Stretch(Rect(root.Transform, "Shade", Centre, Centre, Vector2.Zero, Vector2.Zero));
        var shadePanel = Panel(shade, Shade, 0f);
        shadePanel.RaycastTarget = true;
        if (tapBesideCloses)
        {
            var shadeButton = shade.SceneObject.AddComponent<Button>();
            shadeButton.TargetGraphic = shadePanel;
            shadeButton.NormalColor = shadeButton.PressedColor = Color.White;
            shadeButton.OnClick.AddPersistentListener(screen.BtnOnClose);
        }
        var safe = Stretch(Rect(root.Transform, "Safe area", Centre, Centre, Vector2.Zero, Vector2.Zero));

        var card = Rect(safe.Transform, "Card", Centre, Centre, Vector2.Zero, cardSize);
        Panel(card, PanelWhite, 28f).RaycastTarget = true;
        var band = Rect(card.Transform, "Title band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(cardSize.X, 66));
        Panel(band, bandColor, 26f).RaycastTarget = false;
        Label(band.Transform, title, 40f, titleColor);
        var close = Rect(card.Transform, "Close", Vector2.One, Centre, new Vector2(-CloseButtonInset, -CloseButtonInset), new Vector2(CloseButtonSize, CloseButtonSize));
        RoundButton(close, CloseRed, CloseButtonSize / 2, "X", 30f).Button.OnClick.AddPersistentListener(screen.BtnOnClose);

        screen._pDepth = PanelDepth;
        screen._screenSafeRect = safe;
        screen._screenFadeCanvasGroup = group;
        screen._fadeInSpeed = fadeIn;
        screen._card = card;
        return (root, screen, card);
    }

    /// <summary>
    /// The franchise panel: four lines of figures, and SELL at the bottom, which turns into "YES, SELL" with CANCEL
    /// beside it. A tap beside the card does not close it (nor sell): only its buttons and Escape do.
    /// </summary>
    static SceneObject BuildFranchise()
    {
        var (root, screen, card) = PanelFrame<ScreenFranchise>(FranchiseTemplate, FranchiseCardSize, ScreenFranchise.TITLE_TEXT, StarGold, Ink, 0.2f, tapBesideCloses: false);
        screen._lifetimeText = Label(Row(card, "Lifetime earnings", -90, 40), "", 28f, Ink);
        screen._starsText = Label(Row(card, "Stars owned", -136, 40), "", 28f, Ink);
        screen._gainText = Label(Row(card, "Stars for a sale", -182, 40), "", 28f, NextGreen);
        screen._multiplierText = Label(Row(card, "Multiplier", -232, 48), "", 34f, Ink);

        // SELL alone in the middle; asked, it moves left for CANCEL on its right.
        var sell = Rect(card.Transform, "Sell", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-ConfirmOffset, 24), SellButtonSize);
        var (sellButton, sellText) = RoundButton(sell, SellRed, 26f, ScreenFranchise.SELL_TEXT, 36f);
        sellButton.DisabledColor = BuyGrey;
        var cancel = Rect(card.Transform, "Cancel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(ConfirmOffset, 24), SellButtonSize);
        var (cancelButton, _) = RoundButton(cancel, CancelGrey, 26f, ScreenFranchise.CANCEL_TEXT, 36f);
        sellButton.OnClick.AddPersistentListener(screen.BtnOnSell);
        cancelButton.OnClick.AddPersistentListener(screen.BtnOnClose);
        cancel.SceneObject.SetActive(false);

        screen._confirmOffset = ConfirmOffset;
        screen._sellButton = sellButton;
        screen._sellText = sellText;
        screen._cancelButton = cancelButton;
        return root;
    }

    /// <summary>The statistics page: a card of name and value rows; a tap beside it closes it.</summary>
    static SceneObject BuildStats()
    {
        var (root, screen, card) = PanelFrame<ScreenStats>(StatsTemplate, StatsCardSize, ScreenStats.TITLE_TEXT, CaptionOrange, Color.White, 0.15f, tapBesideCloses: true);
        var values = new Text?[ScreenStats.ROW_NAMES.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var row = Rect(card.Transform, ScreenStats.ROW_NAMES[i], new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -80 - i * 44), new Vector2(StatsCardSize.X - 48, 40));
            Label(row.Transform, ScreenStats.ROW_NAMES[i], 24f, Ink).Alignment = TextAnchor.MiddleLeft;
            var value = values[i] = Label(row.Transform, "", 24f, Ink);
            value.Alignment = TextAnchor.MiddleRight;
        }
        screen._values = values;
        screen._closeButton = card.Transform.FindDeep("Close")!.SceneObject.GetComponent<Button>();
        return root;
    }
}
