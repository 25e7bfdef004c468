using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A horizontal value slider. A press on it sets the value under the pointer and a drag moves it; the arrow keys
/// step it by <see cref="KeyboardStep"/> of its range while it is the slider pressed last. Its
/// <see cref="FillRect"/> grows from the left to the value and its <see cref="HandleRect"/> sits at the value,
/// so it draws as plain images (see <see cref="Create"/>). <see cref="ValueChanged"/> is raised on every change.
/// </summary>
public sealed class Slider : Component
{
    float _minValue;
    float _maxValue = 1f;
    float _value;

    public RectTransform RectTransform => RectTransform.On(SceneObject);

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value, across the slider's height.</summary>
    public RectTransform? HandleRect { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Keeps the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The share of the range an arrow key moves the value.</summary>
    public float KeyboardStep { get; set; } = 0.1f;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = Finite(value);
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = Finite(value);
            Set(_value, notify: true);
        }
    }

    /// <summary>Kept within the range (and whole when asked); NaN is refused.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = Mathf.LerpUnclamped(_minValue, _maxValue, Mathf.Clamp01(Finite(value)));
    }

    /// <summary>Raised with the new value after each change, by the player or by code.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (to show a stored level).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Interactable itself, active and enabled, and not locked by a canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Combined(Transform, out _, out bool interactable, out _);
        return interactable;
    }

    /// <summary>Takes the value under a screen point; false when the point is not on the slider's plane.</summary>
    internal bool MoveTo(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenPointToLocalPoint(screenPoint, out var local)) return false;
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f) return false;
        NormalizedValue = (local.X - rect.X) / rect.Width;
        return true;
    }

    /// <summary>Moves the value by whole keyboard steps (negative: down).</summary>
    public void Step(int steps)
    {
        float step = (_maxValue - _minValue) * KeyboardStep;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = _value + steps * step;
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        Set(_value, notify: false);
    }

    protected internal override void Update()
    {
        if (EventSystem.SelectedSlider != this || UiFocus.IsSuspended || !IsInteractable()) return;
        int steps = (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.UpArrow) ? 1 : 0)
            - (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.DownArrow) ? 1 : 0);
        if (steps != 0) Step(steps);
    }

    void Set(float value, bool notify)
    {
        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        float next = Mathf.Clamp(Finite(value), low, high);
        if (WholeNumbers) next = MathF.Round(next);
        bool changed = next != _value;
        _value = next;
        Place();
        if (changed && notify) ValueChanged?.Invoke(_value);
    }

    void Place()
    {
        float n = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.OffsetMin = FillRect.OffsetMax = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    static float Finite(float value) =>
        float.IsNaN(value) ? throw new ArgumentException("A slider value can't be NaN.") : value;

    /// <summary>
    /// A slider of the given size under <paramref name="parent"/>: a rounded track, a fill in
    /// <paramref name="fill"/> and a round handle, each an image.
    /// </summary>
    public static Slider Create(Transform parent, Vector2 size, Color track, Color fill, Color handle)
    {
        var obj = new SceneObject("Slider", parent);
        var rect = RectTransform.On(obj);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        var background = obj.AddComponent<Image>();
        background.Color = track;
        background.CornerRadius = size.Y / 2f;

        var fillObj = new SceneObject("Fill", obj.Transform);
        var fillImage = fillObj.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.CornerRadius = size.Y / 2f;
        fillImage.RaycastTarget = false;

        var handleObj = new SceneObject("Handle", obj.Transform);
        var handleRect = RectTransform.On(handleObj);
        handleRect.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
        var handleImage = handleObj.AddComponent<Image>();
        handleImage.Color = handle;
        handleImage.CornerRadius = size.Y * 0.7f;
        handleImage.RaycastTarget = false;

        var slider = obj.AddComponent<Slider>();
        slider.FillRect = RectTransform.On(fillObj);
        slider.HandleRect = handleRect;
        slider.Set(slider._value, notify: false);
        return slider;
    }
}
