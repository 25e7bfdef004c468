using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// What the UI draws this frame, in order: per canvas pass (world-space canvases first, then overlay
/// canvases, each by sorting order), the visible graphics in hierarchy order, so later items are drawn over
/// earlier ones. Graphics that are fully transparent are left out.
/// </summary>
public static class UiDrawList
{
    struct Collector : IUiVisitor
    {
        public List<UiDrawItem> Items;
        public Canvas Pass;

        public void Visit(in UiParts parts, Rect rect, in UiNodeState state)
        {
            var graphic = parts.Graphic;
            if (graphic is null) return;
            var tint = EngineObject.Alive(graphic._tintedBy) ? graphic._tintedBy!.CurrentTint : Color.White;
            var multiplier = tint with { A = tint.A * state.Alpha };
            var color = graphic.Color * multiplier;
            if (color.A <= 0f) return;
            Span<Vector3> c = stackalloc Vector3[4];
            parts.Rect!.WorldCorners(rect, c);
            Items.Add(new UiDrawItem(Pass, graphic, rect, c[0], c[1], c[2], c[3], color, multiplier, state.Clipped, state.Clip));
        }
    }

    static readonly List<Canvas> _passes = new();

    /// <summary>Clears <paramref name="items"/> and fills it; allocates nothing once the list has grown.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        items.Clear();
        Ui.EnsureLaidOut();
        Canvas.CollectPasses(_passes);
        foreach (var pass in _passes)
        {
            var collector = new Collector { Items = items, Pass = pass };
            UiTree.Walk(pass, ref collector);
        }
    }

    internal static void Reset() => _passes.Clear();
}
