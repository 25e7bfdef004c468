using Forecourt.Engine;
using GameDefines;

/// <summary>
/// The balance as the player sees it: a gain counts up to the new value within <see cref="COUNT_SECONDS"/> and a
/// large one pulses the panel, while a spend shows at once. Money granted for the time away is credited at the
/// start but held back from the count until the player collects it on the welcome-back panel, which then counts it
/// in. Under the balance a small line shows the earning rate per minute over the last five minutes of play, the
/// rate the time away is paid by (blank before a minute of play). A count shows a few steps, not one per frame, each
/// written into the text's own buffer, so counting makes no strings.
/// </summary>
public class BalanceCounter : Component
{
    public const string DEBUG_LOG_PREFIX = "[BalanceCounter] ";

    /// <summary>Seconds a gain takes to count up.</summary>
    public const float COUNT_SECONDS = 0.3f;
    const float PULSE_SECONDS = 0.3f, PULSE_SCALE = 0.14f;
    /// <summary>A gain pulses when it is at least this, and at least this share of the balance before it.</summary>
    const double PULSE_MIN_GAIN = 50, PULSE_MIN_SHARE = 0.2;
    /// <summary>The count shows a new value this often: a few steps read as counting.</summary>
    const float COUNT_STEP_SECONDS = 0.1f;
    /// <summary>The rate is of five minutes: a fresh figure every few seconds is plenty.</summary>
    const float RATE_EVERY_SECONDS = 5f;
    const string RATE_SUFFIX = "/min";

    public Text? _moneyText;
    /// <summary>What pulses: the balance's panel.</summary>
    public RectTransform? _pulsed;
    public Text? _rateText;

    [NonSerialized] double _money, _from, _shown = double.NaN, _shownText = double.NaN;
    [NonSerialized] float _countAge = COUNT_SECONDS, _stepAge, _pulseAge = PULSE_SECONDS, _rateAge = RATE_EVERY_SECONDS;
    [NonSerialized] double _shownRate = double.NaN;
    [NonSerialized] OfflineGrant? _held, _collected;
    [NonSerialized] Action? _onCollected;
    readonly System.Text.StringBuilder _text = new(32);

    /// <summary>The value the balance shows now (it may still be counting toward <see cref="_pTarget"/>).</summary>
    public double _pShown => double.IsNaN(_shown) ? 0 : _shown;

    /// <summary>What the balance counts toward: the money, less a grant not collected yet.</summary>
    public double _pTarget => Math.Max(0, _money - (_held?._pAmount ?? 0));

    public bool _pIsPulsing => _pulseAge < PULSE_SECONDS;

    protected override void Awake() => ScreenWelcomeBack._OnCollected += _onCollected ??= OnCollected;

    protected override void OnDestroy()
    {
        if (_onCollected is not null) ScreenWelcomeBack._OnCollected -= _onCollected;
    }

    /// <summary>The balance has changed to <paramref name="money"/>; <paramref name="snap"/> shows it at once (as when the screen shows).</summary>
    public void SetMoney(double money, bool snap = false)
    {
        _money = money;
        FindHeldGrant();
        Retarget(snap);
    }

    void Retarget(bool snap)
    {
        double target = _pTarget;
        if (snap || double.IsNaN(_shown) || target <= _shown)
        {
            _countAge = COUNT_SECONDS;
            Show(target);
            return;
        }
        double gain = target - _shown;
        if (gain >= PULSE_MIN_GAIN && gain >= _shown * PULSE_MIN_SHARE) _pulseAge = 0f;
        _from = _shown;
        _countAge = 0f;
        _stepAge = 0f;
    }

    /// <summary>A grant the start credited stays out of the shown balance until it is collected.</summary>
    void FindHeldGrant()
    {
        var pending = OfflineEarnings._pInstance?._pPendingWelcome;
        if (pending is null && ScreenWelcomeBack._pInstance is { _pIsShowing: true } screen) pending = screen._pGrant;
        if (pending is not null && pending != _collected) _held = pending;
    }

    void OnCollected()
    {
        if (_held is null) return;
        _collected = _held;
        _held = null;
        Retarget(snap: false);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        var held = _held;
        FindHeldGrant();
        if (held != _held) Retarget(snap: true);
        if (_countAge < COUNT_SECONDS)
        {
            _countAge += dt;
            _stepAge += dt;
            if (_countAge >= COUNT_SECONDS) Show(_pTarget);
            else if (_stepAge >= COUNT_STEP_SECONDS)
            {
                _stepAge = 0f;
                double t = _countAge / COUNT_SECONDS;
                // Eases out: quick at first, settling on the new value.
                Show(_from + (_pTarget - _from) * (1 - (1 - t) * (1 - t)));
            }
        }
        if (_pulsed is not null)
        {
            if (_pulseAge < PULSE_SECONDS) _pulseAge += dt;
            float p = Math.Min(1f, _pulseAge / PULSE_SECONDS);
            float scale = 1f + PULSE_SCALE * MathF.Sin(MathF.PI * p);
            _pulsed.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
        _rateAge += dt;
        if (_rateAge >= RATE_EVERY_SECONDS)
        {
            _rateAge = 0f;
            ShowRate(OfflineEarnings._pInstance?._pRecentRate);
        }
    }

    /// <summary>Shows a value; the text is only made again when the whole amount it shows changes.</summary>
    void Show(double value)
    {
        _shown = value;
        double whole = Math.Round(value, MidpointRounding.AwayFromZero);
        if (whole == _shownText || _moneyText is null) return;
        _shownText = whole;
        _text.Clear().Append('$');
        if (GlobalDefines.DoubleToFormattedString(value, Color.White, _text) is { } maximum) _text.Append(maximum);
        SetChars(_moneyText, _text);
    }

    void ShowRate(double? perSecond)
    {
        if (_rateText is null) return;
        double perMinute = perSecond is { } r ? Math.Round(r * 60, MidpointRounding.AwayFromZero) : double.NaN;
        if (perMinute.Equals(_shownRate)) return;
        _shownRate = perMinute;
        if (double.IsNaN(perMinute))
        {
            _rateText.Value = "";
            return;
        }
        _text.Clear().Append('$');
        if (GlobalDefines.DoubleToFormattedString(perMinute, _rateText.Color, _text) is { } maximum) _text.Append(maximum);
        SetChars(_rateText, _text.Append(RATE_SUFFIX));
    }

    static void SetChars(Text text, System.Text.StringBuilder built)
    {
        Span<char> chars = stackalloc char[built.Length];
        built.CopyTo(0, chars, built.Length);
        text.SetChars(chars);
    }
}
