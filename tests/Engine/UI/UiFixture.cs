/*
 * Drives the engine's UI without a window: a host steps frames by hand, and one pointer state
 * field stands between the gesture methods and the engine, which reads it through a closure. A
 * gesture writes the field and then runs a frame, so its effects are done when the call returns.
 * The static builders place objects in pixels from the bottom-left corner, and the camera supplies
 * the projection that a world-space canvas needs. Disposing the fixture disposes its host.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

/// <summary>A headless host with a scripted pointer and helpers to build UI in screen pixels.</summary>
sealed class UiFixture : IDisposable
{
    UiPointerState _pointer;

    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(1f / 60f);
        Screen.SetSize(width, height);
        // The lambda reads the field at each call, so a gesture only has to assign a new state
        // before it steps the host.
        UiPointer.Source = () => _pointer;
    }

    public HeadlessHost Host { get; }

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle at fixed screen pixels under a full-screen parent (anchors and pivot at the bottom-left).</summary>
    public static RectTransform Place(Transform parent, string name, Rect rect)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Position;
        rt.SizeDelta = rect.Size;
        return rt;
    }

    public static Button Button(Transform parent, string name, Rect rect, List<string> clicks)
    {
        var rt = Place(parent, name, rect);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public void Press(Vector2 p)
    {
        // The pressed flag stays set after the step, so call Move or Release before stepping
        // again, or the next frame reads a second press.
        _pointer = new UiPointerState(p, true, true, false);
        Host.Step();
    }

    public void Move(Vector2 p)
    {
        _pointer = new UiPointerState(p, false, true, false);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        _pointer = new UiPointerState(p, false, false, true);
        Host.Step();
        // Cleared after the step so that the release lasts for one frame only.
        _pointer = new UiPointerState(p, false, false, false);
    }

    /// <summary>Press and release within one frame.</summary>
    public void QuickTap(Vector2 p)
    {
        _pointer = new UiPointerState(p, true, false, true);
        Host.Step();
        _pointer = new UiPointerState(p, false, false, false);
    }

    public void Tap(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A pinhole camera at <see cref="Position"/> looking along +z, for world-space canvases.</summary>
sealed class TestCamera : IUiCamera
{
    public Vector3 Position { get; set; }
    public float FocalPixels = 500f;

    public bool TryScreenPointToRay(Vector2 s, out Ray ray)
    {
        ray = new Ray(Position, new Vector3((s.X - Screen.Width / 2f) / FocalPixels, (s.Y - Screen.Height / 2f) / FocalPixels, 1f));
        return true;
    }

    public bool TryWorldToScreenPoint(Vector3 w, out Vector2 s)
    {
        var d = w - Position;
        s = default;
        // A point level with the camera would divide by zero, and one behind it would come out
        // mirrored.
        if (d.Z <= 0f) return false;
        // With the camera at z = -10, the point (1, 0, 0) lies 500 / 10 = 50 pixels right of the
        // centre: x = 690 on a screen 1280 wide.
        s = new Vector2(Screen.Width / 2f + d.X / d.Z * FocalPixels, Screen.Height / 2f + d.Y / d.Z * FocalPixels);
        return true;
    }

    public float DepthOf(Vector3 w) => w.Z - Position.Z;
}
