/*
 * Measures a UI frame that combines a scroll view of scene objects with an immediate-mode overlay.
 * Setup builds the scene, installs a scripted pointer and runs warm-up frames. Frame advances the
 * counter that Pointer turns into a drag, steps the host and collects draw items into a reused
 * list, so successive calls measure different moments of the drag.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Forecourt.Engine;

namespace Forecourt.Bench;

/// <summary>
/// One frame of a busy screen: 100 rows of image, coloured text and button in a scroll view being dragged,
/// the draw list the renderer walks, and an immediate-mode overlay of 20 buttons. Shows the UI frame
/// allocates nothing once warm.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiFrameBench
{
    sealed class Overlay : Component, IGuiDrawer
    {
        Vector2 _scroll;

        public void OnGUI()
        {
            // The returned offset goes back in on the next call, so the scroll position persists;
            // the content, 20 * 35 = 700 high, overflows the 400 high view.
            _scroll = Gui.BeginScrollView(new Rect(10, 10, 300, 400), _scroll, new Rect(0, 0, 288, 20 * 35));
            for (int i = 0; i < 20; i++) Gui.Button(new Rect(0, i * 35, 288, 30), "Button");
            Gui.EndScrollView();
            Gui.Label(new Rect(320, 10, 200, 20), "Overlay");
        }
    }

    HeadlessHost _host = null!;
    readonly List<UiDrawItem> _items = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var viewport = new SceneObject("Viewport", canvas.Transform).AddComponent<RectTransform>();
        viewport.SizeDelta = new Vector2(400, 600);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so a zero x matches the viewport; 100 rows of 60
        // give 6000 of height against its 600.
        content.SizeDelta = new Vector2(0, 100 * 60);
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<Image>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        for (int i = 0; i < 100; i++)
        {
            var row = new SceneObject("Row", content.Transform).AddComponent<RectTransform>();
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = Vector2.One;
            row.SetInsetAndSizeFromParentEdge(RectEdge.Top, i * 60, 55);
            row.SceneObject.AddComponent<Image>().CornerRadius = 8;
            row.SceneObject.AddComponent<Button>();
            var label = new SceneObject("Label", row.Transform).AddComponent<Text>();
            label.Value = "Pump level 3 <#FFCC00FF>$1,250K</color> next";
            label.Alignment = TextAnchor.MiddleCenter;
        }
        new SceneObject("Overlay").AddComponent<Overlay>();
        UiPointer.Source = Pointer;
        // Frame counts from 1, so the first press comes at frame 60; 120 frames cover one whole
        // drag and the next press.
        for (int i = 0; i < 120; i++) Frame();
    }

    // The pointer presses in the list, drags up and down, and releases, over and over.
    UiPointerState Pointer()
    {
        int phase = _frame % 60;
        // y rises 5 pixels a frame from 300 to 450 at phase 30, then falls to 305 at phase 59.
        var position = new Vector2(640, 300 + (phase < 30 ? phase : 60 - phase) * 5);
        return new UiPointerState(position, phase == 0, phase is > 0 and < 59, phase == 59);
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        _host.Step();
        UiDrawList.Collect(_items);
        // The returned sum depends on the collected texts and the overlay's commands, so the
        // benchmark has a result to consume.
        int segments = 0;
        foreach (var item in _items)
            if (item.Text is { } text) segments += text.Layout.Segments.Count;
        return segments + Gui.Commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
