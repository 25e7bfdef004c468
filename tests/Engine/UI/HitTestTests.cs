/*
 * Checks that querying the UI does not change it: once a frame has laid out an overlay canvas and
 * a world-space canvas, hit tests and draw-list collection must leave the version of every
 * transform in the loaded scenes as it was. The helper lists transforms with their versions, and
 * the test compares a list taken before the queries with one taken after.
 */
using System.Numerics;

namespace Forecourt.Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// ToList runs the query at once; a deferred one would read the versions during the comparison
    /// and match itself.
    /// </summary>
    static List<(Transform T, long Version)> Versions() =>
        SceneManager.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(o =>
        {
            var all = new List<Transform>();
            o.Transform.CollectDescendants(all, includeSelf: true);
            return all;
        }).Select(t => (t, t.Version)).ToList();

    [Fact]
    public void Hit_tests_and_the_draw_list_change_no_transform_once_the_frame_has_laid_the_ui_out()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = UiFixture.Canvas("Overlay");
        var stretched = UiFixture.Stretch(canvas.Transform, "Stretched");
        stretched.SizeDelta = new Vector2(-40, -40);
        stretched.SceneObject.AddComponent<Image>();
        var panel = UiFixture.Place(canvas.Transform, "Panel", new Rect(100, 100, 400, 300));
        panel.SceneObject.AddComponent<RectMask>();
        UiFixture.Button(panel.Transform, "Inner", new Rect(10, 10, 100, 50), clicks);

        var camera = new SceneObject("Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var world = UiFixture.Canvas("World");
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.WorldCamera = camera;
        world.Transform.LocalScale = new Vector3(0.01f);
        UiFixture.Button(world.Transform, "Sign", new Rect(-50, -50, 100, 100), clicks);

        // Layout moves transforms itself, so it has to run before the first snapshot.
        ui.Host.Step();
        var before = Versions();
        var items = new List<UiDrawItem>();
        for (int x = 0; x <= 1280; x += 80)
            for (int y = 0; y <= 720; y += 80)
                EventSystem.Raycast(new Vector2(x, y), out _);
        // The panel's 100 plus the button's offset of 10 puts Inner at (110, 110)-(210, 160).
        Assert.True(EventSystem.Raycast(new Vector2(130, 130), out var hit));
        Assert.Equal("Inner", hit.Target.Name);
        UiDrawList.Collect(items);
        Assert.NotEmpty(items);
        Assert.Equal(before, Versions());
    }
}
