using Forecourt.Engine;
using KeltraEngine;

namespace Forecourt.App;

/// <summary>The developer overlay of the demo, toggled with F1: frame numbers, a time-scale switch and the way into the debug menu.</summary>
internal sealed class DemoOverlay : Component, IGuiDrawer
{
    public bool Visible;
    public DemoCar[] Cars = [];
    float _fps;

    // Just below the demo's title bar (12 px from the top, 72 px tall).
    const float OverlayTop = 96;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) Visible = !Visible;
        if (Time.UnscaledDeltaTime > 0) _fps = Mathf.Lerp(_fps, 1f / Time.UnscaledDeltaTime, 0.1f);
    }

    public void OnGUI()
    {
        if (!Visible) return;
        Gui.Box(new Rect(16, OverlayTop, 300, 200), "Developer overlay (F1)");
        Gui.Label(new Rect(28, OverlayTop + 30, 280, 24), $"frame {Time.FrameCount}, {_fps:F0} fps");
        Gui.Label(new Rect(28, OverlayTop + 54, 280, 24), $"time {Time.Elapsed:F1} s, scale {Time.TimeScale:F1}");
        float y = OverlayTop + 78;
        foreach (var car in Cars)
        {
            Gui.Label(new Rect(28, y, 280, 24), $"{car.Name}: {car.Speed:F1} m/s{(car.Braking ? ", braking" : "")}");
            y += 24;
        }
        if (Gui.Button(new Rect(28, OverlayTop + 150, 130, 36), Time.TimeScale > 0 ? "Pause time" : "Resume time"))
            Time.TimeScale = Time.TimeScale > 0 ? 0f : 1f;
        // The debug menu, where this run allows it (else holding F3 does nothing either).
        if (KeltraDebugMenuManager._pIsMenuAllowed && Gui.Button(new Rect(166, OverlayTop + 150, 138, 36), "Debug menu"))
            KeltraDebugMenuManager.OpenMenu();
    }
}
