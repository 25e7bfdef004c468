/*
 * Draws the balance once on waking, then redraws it from the static money event until destruction
 * unsubscribes.
 */
using System.Text;
using Forecourt.Engine;
using GameDefines;

/// <summary>Shows the balance ("$1,250", "$3,400K") and follows every change of it.</summary>
public class MoneyLabel : Component
{
    public Text? _text;

    readonly StringBuilder _builder = new(32);
    [NonSerialized] Action<double>? _onMoneyChanged;

    protected override void Awake()
    {
        CurrencyController._OnMoneyValueChanged += _onMoneyChanged = Show;
        // The event only reports later changes, so the starting balance is read here, as 0 without
        // a controller.
        Show(CurrencyController._pInstance?._pMoney ?? 0);
    }

    protected override void OnDestroy() => CurrencyController._OnMoneyValueChanged -= _onMoneyChanged;

    void Show(double money)
    {
        if (_text is null) return;
        _builder.Clear().Append('$');
        // A returned string goes after the '$'; on null the label shows the builder as the call
        // left it.
        if (GlobalDefines.DoubleToFormattedString(money, Color.White, _builder) is { } whole) _builder.Append(whole);
        _text.Value = _builder.ToString();
    }
}
