using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using GameDefines;

namespace Forecourt.App.Tests;

/// <summary>
/// The station framed in real windows of several sizes, read back from the layout the app wrote for the frame it
/// drew; and the camera under a real mouse driven through the X server, read back from the camera check scene.
/// </summary>
public partial class FramingWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    const int Pumps = 4, Tills = 3, CarWashes = 2, Areas = Pumps + Tills + CarWashes;

    static Dictionary<string, string?> Display(string name) => new() { ["DISPLAY"] = name, ["WAYLAND_DISPLAY"] = null };

    /// <summary>A save with every area bought and the guide done, as a player's after the first hour.</summary>
    internal static void SaveBoughtStation(TempFolder data)
    {
        var values = new Dictionary<string, object> { [GlobalDefines.SK_GUIDE_DONE] = new { kind = "int", value = 1 } };
        void Bought(string prefix, int count)
        {
            for (int i = 0; i < count; i++) values[prefix + i] = new { kind = "int", value = 1 };
        }
        Bought(GlobalDefines.SK_PUMP_AREA_LEVEL, Pumps);
        Bought(GlobalDefines.SK_PAY_AREA_LEVEL, Tills);
        Bought(GlobalDefines.SK_CARWASH_AREA_LEVEL, CarWashes);
        File.WriteAllText(data.File("preferences.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    /// <summary>What a layout file says: the window's size, the focused button's path and every rectangle by its path (window pixels).</summary>
    internal sealed record Layout(int Width, int Height, string Focus, IReadOnlyList<(string Path, RectangleF Rect)> Rects)
    {
        public static Layout Read(string path)
        {
            int width = 0, height = 0;
            string focus = "none";
            var rects = new List<(string, RectangleF)>();
            foreach (var line in File.ReadAllLines(path))
            {
                var words = line.Split(' ');
                if (words[0] == "screen") (width, height) = (int.Parse(words[1]), int.Parse(words[2]));
                else if (words[0] == "focus") focus = line["focus ".Length..];
                else if (words[0] == "ui")
                {
                    var n = words[^4..].Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();
                    rects.Add((string.Join(' ', words[1..^4]), new RectangleF(n[0], n[1], n[2], n[3])));
                }
            }
            return new Layout(width, height, focus, rects);
        }

        public RectangleF Single(string pathEnd) => Rects.Single(r => r.Path.EndsWith(pathEnd)).Rect;

        /// <summary>Every area's upgrade button, by the area's name.</summary>
        public IEnumerable<(string Area, RectangleF Rect)> AreaButtons =>
            Rects.Where(r => r.Path.EndsWith("/Upgrade canvas/Upgrade")).Select(r => (r.Path.Split('/')[0], r.Rect));
    }

    internal readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
        public float Bottom => Y + Height;
        public bool Overlaps(RectangleF o) => o.Right > X && o.X < Right && o.Bottom > Y && o.Y < Bottom;
        public bool Inside(int width, int height) => X >= 0 && Y >= 0 && Right <= width && Bottom <= height;

        /// <summary>The part both cover (empty, with no width or height, where they don't meet).</summary>
        public RectangleF Intersect(RectangleF o)
        {
            float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
            return new RectangleF(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
        }
    }

    [Trait("Category", "Slow")]
    [SkippableTheory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Every_area_button_is_in_the_window_clear_of_the_balance_at_the_first_view_and_after_a_glide_to_each_area(int width, int height)
    {
        Skip.If(display.Name is null, display.WhyNone);
        using var data = new TempFolder();
        SaveBoughtStation(data);
        // Tab rings each area's button in turn, Enter opens its panel (the camera glides), Escape closes it.
        var script = new List<string> { $"3 layout {data.File("first.txt")}", $"3 screenshot {data.File("first.png")}" };
        for (int i = 0; i < Areas; i++)
        {
            float t = 3.5f + 1.5f * i;
            script.Add(FormattableString.Invariant($"{t} key Tab"));
            script.Add(FormattableString.Invariant($"{t + 0.55f} layout {data.File($"tab{i}.txt")}"));
            script.Add(FormattableString.Invariant($"{t + 0.6f} key Enter"));
            script.Add(FormattableString.Invariant($"{t + 1.3f} layout {data.File($"glide{i}.txt")}"));
            if (i == 0) script.Add(FormattableString.Invariant($"{t + 1.3f} screenshot {data.File("glide0.png")}"));
            script.Add(FormattableString.Invariant($"{t + 1.35f} key Escape"));
        }
        script.Add(FormattableString.Invariant($"{3.5f + 1.5f * Areas} quit"));
        File.WriteAllLines(data.File("script.txt"), script);

        var run = AppProcess.Run(
            ["--width", $"{width}", "--height", $"{height}", "--fixed-dt", "0.0166667", "--seed", "1", "--no-shadows", "--data-dir", data.Path, "--input-script", data.File("script.txt")],
            Display(display.Name!), timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.ToString());
        var glided = new List<string>();
        foreach (var (file, i) in new[] { "first.txt" }.Concat(Enumerable.Range(0, Areas).Select(i => $"glide{i}.txt")).Select((f, i) => (f, i - 1)))
        {
            var layout = Layout.Read(data.File(file));
            Assert.Equal((width, height), (layout.Width, layout.Height));
            var balance = layout.Single("/Safe area/Money");
            var buttons = layout.AreaButtons.ToList();
            Assert.Equal(Areas, buttons.Count);
            foreach (var (area, rect) in buttons)
            {
                Assert.True(rect.Inside(width, height), $"{file}: the button of {area} at {rect} is not whole in the window");
                Assert.False(rect.Overlaps(balance), $"{file}: the button of {area} at {rect} is under the balance at {balance}");
            }
            if (file == "first.txt") continue;
            // The panel's buy button has the focus now; the Tab before Enter had put it on the area's button.
            string focused = Layout.Read(data.File($"tab{i}.txt")).Focus.Split('/')[0];
            var card = layout.Single("/Area panel/Container");
            var own = buttons.Single(b => b.Area == focused).Rect;
            Assert.False(own.Overlaps(card), $"{file}: the panel at {card} covers the button of {focused} at {own}");
            glided.Add(focused);
        }
        // Tab went round every area once.
        Assert.Equal(Areas, glided.Distinct().Count());
    }

    [GeneratedRegex(@"^check: drag from (\S+) (\S+) to (\S+) (\S+); the ground first under the pointer is at (\S+) (\S+)$")]
    private static partial Regex DragLine();

    [GeneratedRegex(@"^check: glide stopped; the ground first under the pointer is at (\S+) (\S+)$")]
    private static partial Regex GlideLine();

    [GeneratedRegex(@"^check: zoom at (\S+) (\S+), field of view (\S+) to (\S+); the ground then under the pointer is at (\S+) (\S+)$")]
    private static partial Regex ZoomLine();

    static float[] Numbers(Match m) => m.Groups.Values.Skip(1).Select(g => float.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();

    [SkippableFact]
    public void Under_a_real_mouse_a_wheel_notch_zooms_toward_the_point_under_it_and_a_drag_either_way_keeps_the_ground_under_it_then_glides_on()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        using var app = new LiveApp(["--scene", "UiCheckCamera", "--width", "1280", "--height", "720", "--no-shadows", "--data-dir", data.Path], display.Name!);
        Assert.True(app.WaitFor(l => l.StartsWith("check: ready")), app.ToString());
        var x = new XTool(display.Name!);
        string window = x.WindowOf(app);
        Thread.Sleep(1500); // past the first frames, which build the station's batches

        // Over the first view (a view pushed against its bounds would stop the zoom's move short).
        var off = new Vector2(1000, 200);
        int before = app.Output.Length;
        x.Do("mousemove", "--window", window, $"{off.X}", $"{off.Y}", "sleep", "0.3", "click", "4");
        Assert.True(app.WaitForAfter(before, l => ZoomLine().IsMatch(l)), app.ToString());
        var z = Numbers(ZoomLine().Match(app.Output.Skip(before).First(l => ZoomLine().IsMatch(l))));
        Assert.True(Vector2.Distance(new Vector2(z[0], z[1]), off) < 1.5f, $"the zoom was at {z[0]} {z[1]}");
        Assert.True(z[3] < z[2], $"a notch away from the player zooms in: field of view {z[2]} to {z[3]}");
        Assert.True(Vector2.Distance(new Vector2(z[4], z[5]), off) < 10f, $"after the zoom the ground that was under the pointer is at {z[4]} {z[5]}");

        foreach (var (from, step) in new[] { (new Vector2(440, 420), new Vector2(10, 0)), (new Vector2(640, 250), new Vector2(0, 10)) })
        {
            int mark = app.Output.Length;
            x.Do("mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1");
            // 200 pixels in twenty steps, a few frames apart, and let go where the last step ended.
            for (int i = 1; i <= 20; i++) x.Do("mousemove", "--window", window, $"{from.X + step.X * i}", $"{from.Y + step.Y * i}", "sleep", "0.03");
            x.Do("mouseup", "1");
            Assert.True(app.WaitForAfter(mark, l => DragLine().IsMatch(l)), app.ToString());
            var n = Numbers(DragLine().Match(app.Output.Skip(mark).First(l => DragLine().IsMatch(l))));
            var (pressed, released, ground) = (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]), new Vector2(n[4], n[5]));
            // A press read in a slow frame takes the place the pointer had reached by then; the release is where it ended.
            var end = from + step * 20;
            bool onTheWay = Vector2.Distance(pressed, from) + Vector2.Distance(pressed, end) < Vector2.Distance(from, end) + 1.5f;
            Assert.True(onTheWay && Vector2.Distance(pressed, end) > 100f && Vector2.Distance(released, end) < 1.5f, $"the app saw a drag from {pressed} to {released}");
            Assert.True(Vector2.Distance(ground, released) < 10f, $"a drag of {from} to {released}: the ground first under the pointer is at {ground}");

            Assert.True(app.WaitForAfter(mark, l => GlideLine().IsMatch(l)), app.ToString());
            var g = Numbers(GlideLine().Match(app.Output.Skip(mark).First(l => GlideLine().IsMatch(l))));
            float on = Vector2.Dot(new Vector2(g[0], g[1]) - ground, Vector2.Normalize(step));
            Assert.True(on > 2f, $"after the release the ground glided {on} pixels on, to {g[0]} {g[1]}");
        }
    }
}
