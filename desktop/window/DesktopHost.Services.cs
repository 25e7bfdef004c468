using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Desktop;

public sealed partial class DesktopHost
{
    void CreateServices() { }

    void DisposeServices() { }

    RenderView CurrentView()
    {
        var eye = new Vector3(0, 12, -22);
        var camWorld = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(-eye)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(camWorld, out var inv);
        var view = inv * Matrix4x4.CreateScale(1, 1, -1);
        float f = 1 / MathF.Tan(30 * Mathf.Deg2Rad), aspect = Screen.Width / (float)Screen.Height, n = 0.3f, fa = 500;
        var proj = new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, -(fa + n) / (fa - n), -1, 0, 0, -2 * fa * n / (fa - n), 0);
        return new RenderView(view, proj, eye, new Color(0.63f, 0.78f, 0.92f));
    }

    void DrawUi(in RenderView view) { }
}
