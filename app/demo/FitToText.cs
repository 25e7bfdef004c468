using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Keeps a bar just tall enough for its wrapped text, so it takes one line in a wide window and two in a narrow one.</summary>
internal sealed class FitToText : Component
{
    public Text? Text;
    public float Padding = 14f;

    protected override void LateUpdate()
    {
        if (Text is null) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float height = Text.PreferredHeight + Padding;
        if (MathF.Abs(rt.SizeDelta.Y - height) > 0.5f) rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }
}
