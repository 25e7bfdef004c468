using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The touches the UI event system sees, which code can replace: while an override function is set its result
/// stands in for the engine's. The first one created is <see cref="_pInstance"/>.
/// </summary>
public class OverridableInput : UiInputSource
{
    static OverridableInput? _instance;

    internal static void ResetStatics() => _instance = null;

    public static OverridableInput? _pInstance
    {
        get
        {
            return Alive(_instance) ? _instance : null;
        }
    }

    public Func<int>? _pGetTouchCountOverride { get; set; }
    public Func<int, Touch>? _pGetTouchOverride { get; set; }

    public override int TouchCount => _pGetTouchCountOverride is { } count ? count() : base.TouchCount;

    public override Touch GetTouch(int index) => _pGetTouchOverride is { } touch ? touch(index) : base.GetTouch(index);

    protected override void Awake()
    {
        if (_pInstance is null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
