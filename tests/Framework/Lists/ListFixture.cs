using System.Numerics;
using Forecourt.Engine;
using Forecourt.Framework.Tests.Fixtures;
using KeltraEngine;

namespace Forecourt.Framework.Tests.Lists;

/// <summary>An owner of <see cref="Count"/> rows that notes "+N" for each filled element and "-N" for each one given back.</summary>
sealed class RowOwner : ScrollingPooledListBase.IOwner
{
    public int Count;
    public readonly List<string> Calls = new();

    public int _pElementCount => Count;

    public void InitialiseElementUI(SceneObject elementUI, int elementIdx) => Calls.Add("+" + elementIdx);

    public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) => Calls.Add("-" + elementIdx);
}

/// <summary>
/// A list on an 800 x 600 overlay canvas: a viewport of 300 x 450 at (100, 50), rows 100 tall with 10 between,
/// one extra row kept alive on each side, so seven rows are live at a time.
/// </summary>
sealed class ListFixture : FrameworkFixture
{
    public const float ViewportLength = 450f, RowLength = 100f, Spacing = 10f;

    public readonly RowOwner Owner = new();

    public ListFixture() => Screen.SetSize(800, 600);

    public T List<T>(int count, Action<T>? setUp = null, bool rowCanvas = false, int poolSize = 10) where T : ScrollingPooledListBase, new()
    {
        Owner.Count = count;
        bool vertical = typeof(T) == typeof(VerticalScrollingPooledList);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var holder = new SceneObject("List", canvas.Transform);
        holder.SetActive(false);
        var rt = holder.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 50);
        rt.SizeDelta = vertical ? new Vector2(300, ViewportLength) : new Vector2(ViewportLength, 300);
        var list = holder.AddComponent<T>();
        list._owner = Owner;
        list._listElementUIPrefab = Row(vertical ? new Vector2(300, RowLength) : new Vector2(RowLength, 300), rowCanvas);
        list._listElementUIPoolSize = poolSize;
        list._listElementSpacing = Spacing;
        list._listElementAllocPadding = 1;
        setUp?.Invoke(list);
        holder.SetActive(true);
        return list;
    }

    static SceneObject Row(Vector2 size, bool withCanvas)
    {
        var row = new SceneObject("Row");
        row.SetActive(false);
        row.AddComponent<RectTransform>().SizeDelta = size;
        row.AddComponent<Image>();
        if (withCanvas) row.AddComponent<Canvas>();
        return row;
    }

    /// <summary>The live indices, ascending.</summary>
    public static int[] Live(ScrollingPooledListBase list) => list._pActiveElementUIs.Select(e => e._idx).Order().ToArray();

    /// <summary>The indices the window should hold when the content is scrolled by <paramref name="offset"/> pixels.</summary>
    public static int[] Window(float offset, int count)
    {
        if (count == 0) return [];
        int first = Math.Clamp((int)(offset / (RowLength + Spacing)) - 1, 0, count - 1);
        int target = 2 + (int)(ViewportLength / (RowLength + Spacing)) + 1;
        return Enumerable.Range(first, Math.Min(target, count - first)).ToArray();
    }

    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
