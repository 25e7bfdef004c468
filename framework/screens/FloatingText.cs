using System.Numerics;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A short note of the developer overlay that rises from a screen point and fades out, then goes back to its
/// pool (<see cref="FloatingTextPool"/>). It draws on an overlay canvas of its own, above the game's screens.
/// </summary>
public sealed class FloatingText : Component
{
    public const string LOG_TAG = "[FloatingText] ";
    public const string TEMPLATE_NAME = "FloatingText";
    public const int SORTING_ORDER = 1000;
    public static readonly Color DefaultColor = new(1f, 0.9f, 0.35f);

    public Text? _text;
    public CanvasGroup? _group;
    public float _riseDistance = 60f;
    public float _duration = 1.5f;

    [NonSerialized] TweenHandle _tween;
    [NonSerialized] Vector2 _start;

    /// <summary>Shows the note with its bottom-left corner at a screen point (pixels, origin bottom-left).</summary>
    public void Show(string text, Vector2 screenPoint, Color color)
    {
        if (_text is null) return;
        _text.Value = text;
        _text.Color = color;
        _start = screenPoint;
        Place(0f);
        _tween.Kill();
        _tween = Tween.Float(static () => 0f, Place, 1f, _duration, this).SetEase(Ease.Linear).SetUnscaledTime().OnComplete(ReturnToPool);
    }

    void Place(float progress)
    {
        if (_text is null) return;
        _text.RectTransform.AnchoredPosition = _start + new Vector2(0f, _riseDistance * progress);
        if (_group is not null) _group.Alpha = 1f - progress;
    }

    void ReturnToPool() => FloatingTextPool._pInstance.Destroy(this);

    protected override void OnDisable() => _tween.Kill();

    /// <summary>The default look: white-edged text on its own overlay canvas, left to right from its corner.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = new SceneObject(TEMPLATE_NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var label = new SceneObject("Text", root.Transform);
        var rect = label.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(600f, 30f);
        var text = label.AddComponent<Text>();
        text.FontSize = 20f;
        text.Wrap = false;
        text.RaycastTarget = false;
        var note = root.AddComponent<FloatingText>();
        note._text = text;
        note._group = group;
        return root;
    }
}
