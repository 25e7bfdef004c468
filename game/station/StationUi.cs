using System.Numerics;
using Forecourt.Engine;
using static WorldUi;
using static UiPalette;

/// <summary>
/// The station's world buttons and bubbles: an upgrade button over each pump, till and car wash, the speed-boost
/// buttons of the road and the tills, the progress popup, remark bubble and tap area over each customer, and the text
/// on signs. Buttons and bubbles are drawn over the scene, so no roof or wall ever cuts them; signs stay in it.
/// </summary>
static class StationUi
{
    /// <summary>World units per canvas unit of the floating buttons.</summary>
    const float ButtonUnit = 0.022f;

    /// <summary>World units per canvas unit of the customers' bubbles.</summary>
    const float BubbleUnit = 0.017f;

    /// <summary>A remark is read in passing at the first view, so it is as tall as a sign's letters.</summary>
    const float RemarkFontSize = 52f;
    /// <summary>Customers' bubbles sort over the buttons (order 0).</summary>
    const int BubbleSortingOrder = 1;
    /// <summary>The widest a remark's bubble grows (it fits its line up to this) and its height.</summary>
    static readonly Vector2 RemarkSize = new(640, 128);

    /// <summary>
    /// The area's upgrade button at <paramref name="at"/> (local to the area); it reads "FOR SALE" while the area
    /// is locked and "UPGRADE" once bought, so the two labels go into the area's locked and unlocked lists.
    /// </summary>
    public static (SceneObject ForSale, SceneObject Upgrade) UpgradeButton(Transform area, Vector3 at, float scale = 1f)
    {
        var canvas = Canvas(area, "Upgrade canvas", at, new Vector2(240, 80), ButtonUnit * scale);
        canvas.DrawOverScene = true;
        var rt = Rect(canvas.Transform, "Upgrade", Centre, Centre, Vector2.Zero, new Vector2(230, 72));
        Panel(rt, Color.White, 20f).RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        var tappable = rt.SceneObject.AddComponent<UpgradeTappable>();
        button.OnClick.AddPersistentListener(tappable.BtnOnPressed);

        var forSale = Rect(rt.Transform, "For sale", Centre, Centre, Vector2.Zero, new Vector2(230, 72));
        Panel(forSale, Red, 20f).RaycastTarget = false;
        Label(forSale.Transform, "FOR SALE", 32f);
        var upgrade = Rect(rt.Transform, "Upgrade face", Centre, Centre, Vector2.Zero, new Vector2(230, 72));
        Panel(upgrade, Orange, 20f).RaycastTarget = false;
        Label(upgrade.Transform, "UPGRADE", 32f);
        return (forSale.SceneObject, upgrade.SceneObject);
    }

    /// <summary>Gives a FOR SALE face the count of the dirty cars waiting in the wash lane while no car wash is bought.</summary>
    public static void WashQueueCount(SceneObject forSale)
    {
        var count = forSale.AddComponent<CarWashQueueCount>();
        count._saleText = forSale.GetComponentInChildren<Text>(includeInactive: true);
        count._waitingText = Label(forSale.Transform, "", 26f, WaitingCount);
    }

    /// <summary>A round green button that flashes when tapped; the area or customer finds its tappable among its children.</summary>
    public static SpeedBoostTappable SpeedBoostButton(Transform parent, Vector3 at, string text, float scale = 1f)
    {
        var canvas = Canvas(parent, "Speed boost canvas", at, new Vector2(130, 130), ButtonUnit * scale);
        canvas.DrawOverScene = true;
        var rt = Rect(canvas.Transform, "Speed boost", Centre, Centre, Vector2.Zero, new Vector2(120, 120));
        Panel(rt, Green, 60f);
        var button = rt.SceneObject.AddComponent<Button>();
        Label(rt.Transform, text, 34f);
        var flash = Rect(rt.Transform, "Flash", Centre, Centre, Vector2.Zero, new Vector2(120, 120));
        var flashImage = Panel(flash, Color.Clear, 60f);
        flashImage.RaycastTarget = false;
        var tappable = rt.SceneObject.AddComponent<SpeedBoostTappable>();
        tappable._showPressedFeedback = true;
        tappable._pressedImage = flashImage;
        button.OnClick.AddPersistentListener(tappable.BtnOnPressed);
        return tappable;
    }

    /// <summary>
    /// Over a customer: a tap area on the body (a tap makes it hurry), the progress popup above its head and the
    /// remark bubble above that. The canvas stands at the middle of the body.
    /// </summary>
    public static void CustomerUi(Transform customer)
    {
        var canvas = Canvas(customer, "Customer canvas", new Vector3(0, 1f, 0), new Vector2(300, 560), BubbleUnit);
        canvas.DrawOverScene = true;

        var body = Rect(canvas.Transform, "Tap area", Centre, Centre, Vector2.Zero, new Vector2(90, 130));
        Panel(body, Color.Clear, 0f);
        var bodyButton = body.SceneObject.AddComponent<Button>();
        var hurry = body.SceneObject.AddComponent<SpeedBoostTappable>();
        bodyButton.OnClick.AddPersistentListener(hurry.BtnOnPressed);

        // The bubbles draw over every button they meet, so the one seen on top is the one a click reaches; the body's
        // tap area, which is not seen, stays under the buttons.
        var bubbles = Rect(canvas.Transform, "Bubbles", Centre, Centre, Vector2.Zero, canvas.RectTransform.SizeDelta).SceneObject.AddComponent<Canvas>();
        bubbles.OverrideSorting = true;
        bubbles.SortingOrder = BubbleSortingOrder;

        WorldUi.ProgressPopup(bubbles, 75, new Vector2(170, 76), "TAP!", 26f, TapGold, BubblePulse());

        var bubble = Rect(bubbles.Transform, "Remark", Centre, new Vector2(0.5f, 0f), new Vector2(0, 160), RemarkSize);
        Panel(bubble, BubbleWhite, 30f).RaycastTarget = false;
        var remark = Label(bubble.Transform, "", RemarkFontSize, Ink);
        remark.Wrap = true;
        remark.RectTransform.SizeDelta = new Vector2(-16, -8);
        // The remark puts only its text away; the bubble behind it fades with the group, so it starts unseen.
        var group = bubble.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var comment = bubbles.SceneObject.AddComponent<Comment>();
        comment._commentText = remark;
        comment._canvasGroup = group;
        comment._bubble = bubble;
    }

    /// <summary>A tapped bubble swells, gives a little and settles: a quarter of a second, quick enough for taps in a run.</summary>
    static AnimationClip BubblePulse() =>
        new AnimationClip("Pulse").AddLocalScale("", CurveInterpolation.Smooth,
            (0f, Vector3.One), (0.08f, new Vector3(1.22f)), (0.17f, new Vector3(0.94f)), (0.25f, Vector3.One));

    /// <summary>Fixed text on a sign, facing +x (toward the camera side of the station).</summary>
    public static void SignText(Transform parent, Vector3 at, Vector2 size, float unit, string text, float fontSize, Color color)
    {
        var o = new SceneObject("Sign text", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quat.Euler(0, -90, 0);
        o.Transform.LocalScale = new Vector3(unit);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        o.AddComponent<WorldSpaceUI>()._canvas = canvas;
        var label = Label(o.Transform, text, fontSize, color);
        label.RectTransform.SizeDelta = Vector2.Zero;
    }

    /// <summary>A sign board that floats turned to the camera: a coloured panel with big text; returns the board.</summary>
    public static RectTransform Billboard(Transform parent, Vector3 at, Vector2 size, float unit, string text, float fontSize, Color panel, Color ink)
    {
        var canvas = Canvas(parent, "Billboard " + text, at, size, unit);
        var rt = Rect(canvas.Transform, "Board", Centre, Centre, Vector2.Zero, size);
        Panel(rt, panel, size.Y * 0.18f).RaycastTarget = false;
        var label = Label(rt.Transform, text, fontSize, ink);
        label.Wrap = true;
        return rt;
    }
}
