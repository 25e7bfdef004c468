using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Gives the UI button on its object an analog value (see <see cref="AnalogButtonCore"/>), driven by the button's
/// press and release. A toggle button flips on each press and ignores releases. While its opposite (the other
/// pedal, say) is held and this one is not, this one's value drops straight to rest.
/// </summary>
public class AnalogButton : Component
{
    public AnalogButtonParams _params = new();
    public AnalogButton? _oppositeButton;
    public bool _isToggle;

    [NonSerialized] AnalogButtonCore _core = new();
    [NonSerialized] bool _buttonDown;
    [NonSerialized] Button? _button;

    public float _pValue => _core._pValue;

    public bool _pIsButtonDown => _buttonDown;

    protected override void Awake()
    {
        _core = new AnalogButtonCore();
        _button = GetComponent<Button>();
        if (_button is null) return;
        _button.OnPointerDown.AddListener(OnPressed);
        _button.OnPointerUp.AddListener(OnReleased);
    }

    protected override void Start() => _core.SetParams(_params);

    protected override void Update()
    {
        if (Alive(_oppositeButton) && _oppositeButton!._buttonDown && !_buttonDown) _core.SetFullyUp();
        _core.Update(_buttonDown, Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        if (_button is null) return;
        _button.OnPointerDown.RemoveListener(OnPressed);
        _button.OnPointerUp.RemoveListener(OnReleased);
    }

    public void OnPressed()
    {
        _buttonDown = !_isToggle || !_buttonDown;
        _core.Update(_buttonDown, 0f);
    }

    public void OnReleased()
    {
        if (_isToggle) return;
        _buttonDown = false;
        _core.Update(_buttonDown, 0f);
    }
}
