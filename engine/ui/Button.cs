namespace Forecourt.Engine;

/// <summary>
/// A clickable UI object. The event system sends <see cref="OnPointerDown"/> when the pointer is pressed on it,
/// <see cref="OnPointerUp"/> when that press ends, and <see cref="OnClick"/> when the pointer is released over
/// the button it was pressed on, while the button is interactable. The hit area is its rectangle. Its
/// <see cref="TargetGraphic"/> (by default the graphic on its object) is tinted by its state when drawn.
/// </summary>
public sealed class Button : Component
{
    Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; } = new();
    public UiEvent OnPointerDown { get; private set; } = new();
    public UiEvent OnPointerUp { get; private set; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic._tintedBy == this) _targetGraphic._tintedBy = null;
            _targetGraphic = value;
            if (value is not null) value._tintedBy = this;
        }
    }

    public RectTransform RectTransform => RectTransform.On(SceneObject);

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => EventSystem.PressedButton == this;

    /// <summary>Interactable itself, active and enabled, and not locked by a canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Combined(Transform, out _, out bool interactable, out _);
        return interactable;
    }

    internal Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic = _targetGraphic ?? GetComponent<Graphic>();
    }

    protected internal override void OnDestroy() => TargetGraphic = null;
}
