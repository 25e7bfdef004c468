using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// The world-space button above the cylinder: a click pops the panel up with a bouncing scale and starts its
/// bar filling; another click puts it away.
/// </summary>
internal sealed class PopupPanel : Component
{
    public RectTransform? Panel;
    public Image? Bar;
    Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Toggle);
        if (Panel is not null) Panel.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Toggle);

    void Toggle()
    {
        if (Panel is null || Bar is null) return;
        var panel = Panel.Transform;
        Tween.Kill(panel);
        Tween.Kill(Bar);
        if (Panel.SceneObject.ActiveSelf)
        {
            Tween.LocalScale(panel, Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() => Panel.SceneObject.SetActive(false));
            Console.WriteLine("demo: panel closed");
            return;
        }
        Panel.SceneObject.SetActive(true);
        panel.LocalScale = Vector3.Zero;
        Tween.LocalScale(panel, Vector3.One, 0.6f).SetEase(Ease.OutBounce);
        Bar.FillAmount = 0f;
        Tween.Float(() => Bar.FillAmount, v => Bar.FillAmount = v, 1f, 3f, Bar).SetEase(Ease.Linear);
        Console.WriteLine("demo: panel opened");
    }
}
