using System.Numerics;
using Forecourt.Engine;
using KeltraEngine;
using static WorldUi;
using static UiPalette;

/// <summary>
/// The look of the game's two screens, made as templates the boot scene's screen loader instantiates: the
/// loading cover ("ScreenLoading") and the in-game screen ("ScreenInGame") with the balance at the top and the
/// area panel. Sizes are canvas units of a 1280 x 720 reference screen; the canvas scales them to the window.
/// </summary>
public static partial class GameScreens
{
    public const string LoadingTemplate = "ScreenLoading";
    public const string InGameTemplate = "ScreenInGame";

    /// <summary>The loading cover lies over the game while it fades out.</summary>
    const int LoadingDepth = 10, InGameDepth = 0;
    // Short: the fade is part of the wait before the game can be played.
    const float LoadingFadeOut = 0.25f;

    const float HudInset = 14, HudHeight = 86, CloseButtonSize = 58;

    /// <summary>The earning rate's line under the balance, at the bottom of its panel.</summary>
    const float RateHeight = 24;

    /// <summary>How far in from the card's corner the close button's middle sits.</summary>
    const float CloseButtonInset = 8;

    static readonly Vector2 SaveBannerSize = new(1040, 64);

    static readonly Vector2 PanelSize = new(480, 318);

    /// <summary>Registers the templates (their factories run on first load).</summary>
    public static void RegisterTemplates()
    {
        Assets.RegisterTemplate(LoadingTemplate, BuildLoading);
        Assets.RegisterTemplate(InGameTemplate, BuildInGame);
        Assets.RegisterTemplate(SettingsTemplate, BuildSettings);
        Assets.RegisterTemplate(WelcomeBackTemplate, BuildWelcomeBack);
        Assets.RegisterTemplate(FranchiseTemplate, BuildFranchise);
        Assets.RegisterTemplate(StatsTemplate, BuildStats);
    }

    public static ScreenBase Template(string name) =>
        Assets.LoadTemplate(name)?.GetComponent<ScreenBase>() ?? throw new InvalidOperationException($"The screen template '{name}' is not registered.");

    /// <summary>A full-screen root: stretched over the canvas, with the group that fades it.</summary>
    static (SceneObject Root, CanvasGroup Group) ScreenRoot(string name)
    {
        var root = new SceneObject(name);
        Stretch(root.AddComponent<RectTransform>());
        return (root, root.AddComponent<CanvasGroup>());
    }

    static SceneObject BuildLoading()
    {
        var (root, _) = ScreenRoot(LoadingTemplate);
        var cover = Panel(Stretch(Rect(root.Transform, "Cover", Centre, Centre, Vector2.Zero, Vector2.Zero)), Night, 0f);
        cover.RaycastTarget = true;
        var title = Rect(root.Transform, "Title", Centre, Centre, new Vector2(0, 40), new Vector2(900, 120));
        Label(title.Transform, "FORECOURT", 96f, Gold);
        var note = Rect(root.Transform, "Loading", Centre, Centre, new Vector2(0, -60), new Vector2(1100, 60));
        var noteText = Label(note.Transform, "Opening the station...", 32f, LoadingNote);

        var screen = root.AddComponent<ScreenLoading>();
        screen._note = noteText;
        screen._pDepth = LoadingDepth;
        var fade = root.AddComponent<ScreenFadeTweener>();
        fade._isAutoTweenOut = true;
        fade._fadeOutDuration = LoadingFadeOut;
        return root;
    }

    static SceneObject BuildInGame()
    {
        var (root, group) = ScreenRoot(InGameTemplate);
        // The screen itself takes no taps: the station under it does, except where the HUD and the panel are.
        var safe = Stretch(Rect(root.Transform, "Safe area", Centre, Centre, Vector2.Zero, Vector2.Zero));

        var money = Rect(safe.Transform, "Money", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -HudInset), new Vector2(380, HudHeight));
        Panel(money, HudNavy, 26f).RaycastTarget = false;
        // The balance over the earning rate, both inside the one panel, so the HUD keeps its height.
        var amount = Stretch(Rect(money.Transform, "Amount", Centre, Centre, Vector2.Zero, Vector2.Zero));
        amount.OffsetMin = new Vector2(0, RateHeight - 8);
        var moneyText = Label(amount.Transform, "$0", 52f, Gold);
        var rate = Rect(money.Transform, "Rate", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(300, RateHeight));
        var rateText = Label(rate.Transform, "", 20f, Gold);

        var settings = Rect(safe.Transform, "Settings", Vector2.One, Vector2.One, new Vector2(-HudInset, -HudInset), new Vector2(HudHeight, HudHeight));

        var screen = root.AddComponent<ScreenInGame>();
        screen._pDepth = InGameDepth;
        screen._moneyText = moneyText;
        var balance = screen._balance = root.AddComponent<BalanceCounter>();
        balance._moneyText = moneyText;
        balance._pulsed = money;
        balance._rateText = rateText;
        screen._screenSafeRect = safe;
        screen._screenFadeCanvasGroup = group;
        screen._fadeInSpeed = 0.5f;
        AddSettingsButton(settings, screen);
        BuildLongGameHud(safe, money, screen);
        screen._areaPanel = BuildAreaPanel(safe.Transform, screen, clearOfTop: HudInset + HudHeight + CloseButtonSize / 2 + HudInset);
        (screen._saveProblemBanner, screen._saveProblemText) = BuildSaveProblemBanner(safe.Transform);
        return root;
    }

    /// <summary>A red strip along the bottom, over everything, hidden until a save fails; it takes no taps.</summary>
    static (SceneObject Banner, Text Text) BuildSaveProblemBanner(Transform parent)
    {
        var banner = Rect(parent, "Save problem", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, HudInset), SaveBannerSize);
        Panel(banner, WarningRed, 18f).RaycastTarget = false;
        var inset = Stretch(Rect(banner.Transform, "Text", Centre, Centre, Vector2.Zero, Vector2.Zero));
        inset.OffsetMin = new Vector2(20, 4);
        inset.OffsetMax = new Vector2(-20, -4);
        var text = Label(inset.Transform, ScreenInGame.SAVE_PROBLEM_TEXT, 22f, Color.White);
        text.Wrap = true;
        banner.SceneObject.SetActive(false);
        return (banner.SceneObject, text);
    }

    /// <summary>
    /// The area panel: a card placed beside the area, with the area's name on an orange band, the close button at
    /// its corner, the caption (PURCHASE, UPGRADE or MAX LEVEL), the present level, an arrow, the next level, and the
    /// buy button with the price.
    /// </summary>
    /// <param name="clearOfTop">Units at the top the card keeps clear of (the balance).</param>
    static AreaPanel BuildAreaPanel(Transform parent, ScreenInGame screen, float clearOfTop)
    {
        // The card stays inside this rectangle: the safe area less the top the balance takes.
        var holder = Stretch(Rect(parent, "Area panel", Centre, Centre, Vector2.Zero, Vector2.Zero));
        holder.OffsetMax = new Vector2(0, -clearOfTop);
        var panel = holder.SceneObject.AddComponent<AreaPanel>();
        // Placed by its own world position beside the area; the anchors only give it a start.
        var card = Rect(holder.Transform, "Container", Vector2.Zero, Centre, Vector2.Zero, PanelSize);
        Panel(card, PanelWhite, 28f).RaycastTarget = true;

        var band = Rect(card.Transform, "Caption band", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PanelSize.X, 60));
        Panel(band, Orange, 26f).RaycastTarget = false;
        var title = Label(band.Transform, "", 34f);

        var caption = Label(Row(card, "Caption", -64, 34), AreaPanel.PURCHASE_TEXT, 24f, Orange);
        var current = Label(Row(card, "Present level", -100, 36), "", 22f, Ink);
        var arrow = Label(Row(card, "Arrow", -134, 30), "\u2193", 28f, Orange);
        var next = Label(Row(card, "Next level", -162, 36), "", 22f, NextGreen);

        var buy = Rect(card.Transform, "Buy", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(280, 76));
        var (buyButton, price) = RoundButton(buy, Green, 26f, "", 40f);
        buyButton.DisabledColor = Grey;

        var close = Rect(card.Transform, "Close", Vector2.One, Centre, new Vector2(-CloseButtonInset, -CloseButtonInset), new Vector2(CloseButtonSize, CloseButtonSize));
        var (closeButton, _) = RoundButton(close, Red, CloseButtonSize / 2, "X", 30f);

        buyButton.OnClick.AddPersistentListener(panel.BtnOnPurchase);
        closeButton.OnClick.AddPersistentListener(screen.BtnOnCloseAreaPanel);
        // A press on the panel is not the start of a camera drag.
        buyButton.OnPointerDown.AddPersistentListener(screen.BtnOnUIButtonPressed);
        closeButton.OnPointerDown.AddPersistentListener(screen.BtnOnUIButtonPressed);

        panel._areaPanelContainer = card;
        panel._cardOverhang = CloseButtonSize / 2 - CloseButtonInset;
        panel._titleText = title;
        panel._purchaseUpgradeText = caption;
        panel._currentText = current;
        panel._arrow = arrow.SceneObject.Transform.Parent!.SceneObject;
        panel._upgradeText = next;
        panel._purchaseButton = buyButton;
        panel._purchaseCostText = price;
        holder.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A line of the card, <paramref name="top"/> units below its top edge, as wide as the card allows.</summary>
    static Transform Row(RectTransform card, string name, float top, float height) =>
        Rect(card.Transform, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(card.SizeDelta.X - 24, height)).Transform;
}
