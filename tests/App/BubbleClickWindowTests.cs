using System.Globalization;
using Layout = Forecourt.App.Tests.FramingWindowTests.Layout;
using RectangleF = Forecourt.App.Tests.FramingWindowTests.RectangleF;

namespace Forecourt.App.Tests;

/// <summary>
/// A real click through the X server on a customer's progress bubble where it is drawn over an area's button:
/// the bubble, drawn on top, takes the tap, and no panel opens. The view is dragged (by the real mouse too) to a
/// corner of its bounds, where the pumps' buttons, high on the canopy, meet the bubbles of the customers filling up
/// below them. The app writes its layout every few frames (a script of layouts only leaves the real input in place);
/// the test reads it to find such a spot while it is there, and reads the later ones for what the click did.
/// </summary>
[Collection(RealTime.Name)]
public class BubbleClickWindowTests(XDisplay display) : IClassFixture<XDisplay>
{
    const float LayoutEvery = 0.04f;
    const int LayoutCount = 3000;
    const int Clicks = 5;


    const string Face = "/Customer canvas/Bubbles/Popup/Face";

    [Trait("Category", "Slow")]
    [SkippableFact]
    public void A_real_click_on_a_bubble_drawn_over_an_area_button_taps_the_bubble_and_opens_no_panel_5_of_5()
    {
        Skip.If(display.Name is null, display.WhyNone);
        var missing = XTool.Missing();
        Skip.If(missing is not null, missing);
        using var data = new TempFolder();
        FramingWindowTests.SaveBoughtStation(data);
        string LayoutFile(int i) => data.File($"layout{i}.txt");
        var script = new List<string>();
        for (int i = 0; i < LayoutCount; i++)
            script.Add(string.Create(CultureInfo.InvariantCulture, $"{5 + LayoutEvery * i:0.00} layout {LayoutFile(i)}"));
        File.WriteAllLines(data.File("script.txt"), script);

        using var app = new LiveApp(["--width", "1280", "--height", "720", "--seed", "1", "--no-shadows", "--data-dir", data.Path, "--input-script", data.File("script.txt")], display.Name!);
        var x = new XTool(display.Name!);
        string window = x.WindowOf(app);

        // A layout is whole once the next one is there.
        int Newest() { int i = 0; while (File.Exists(LayoutFile(i + 1))) i++; return i - 1; }
        Layout Read(int i) => Layout.Read(LayoutFile(i));
        string CameraOf(int i) => File.ReadLines(LayoutFile(i)).First(l => l.StartsWith("camera "));
        static IEnumerable<RectangleF> Faces(Layout l) => l.Rects.Where(r => r.Path.EndsWith(Face)).Select(r => r.Rect);
        static bool PanelOpen(Layout l) => l.Rects.Any(r => r.Path.Contains("/Area panel/"));
        static bool Near(RectangleF a, RectangleF b) => Math.Abs(a.X - b.X) < 1 && Math.Abs(a.Y - b.Y) < 1 && Math.Abs(a.Width - b.Width) < 1;
        // A bubble scales about its centre as it pops in, pulses and shrinks away.
        static bool SameCentre(RectangleF a, RectangleF b) =>
            Math.Abs(a.X + a.Width / 2 - (b.X + b.Width / 2)) < 2 && Math.Abs(a.Y + a.Height / 2 - (b.Y + b.Height / 2)) < 2;

        // The station is up once its buttons are laid out; then drag the view toward the far end of the road, in
        // twenty steps a few frames apart, and wait for its glide to stop against the bounds.
        Assert.True(SpinWait.SpinUntil(() => Newest() >= 0 && Read(Newest()).AreaButtons.Any(), TimeSpan.FromSeconds(60)), app.ToString());
        x.Do("mousemove", "--window", window, "640", "360", "mousedown", "1");
        for (int i = 1; i <= 20; i++) x.Do("mousemove", "--window", window, $"{640 - 15 * i}", $"{360 - 10 * i}", "sleep", "0.03");
        x.Do("mouseup", "1");
        Assert.True(SpinWait.SpinUntil(() => { int n = Newest(); return n > 25 && CameraOf(n) == CameraOf(n - 25) && CameraOf(n) != CameraOf(0); }, TimeSpan.FromSeconds(30)),
            $"the view did not move and settle\n{app}");

        var deadline = DateTime.UtcNow.AddSeconds(LayoutCount * LayoutEvery);
        int clicked = 0;
        var spent = new List<RectangleF>();
        while (clicked < Clicks && DateTime.UtcNow < deadline)
        {
            int newest = Newest();
            if (newest < 25) { Thread.Sleep(50); continue; }
            var now = Read(newest);
            Assert.False(PanelOpen(now), $"a panel is open in {LayoutFile(newest)}");
            // One click a bubble (taps hurry the job along, and a job that ends puts its bubble away): a bubble
            // clicked is passed over until it has gone.
            spent.RemoveAll(c => !Faces(now).Any(f => SameCentre(f, c)));
            // A bubble just come to rest (the same as two and five layouts before, not yet a second before, so well
            // before its job ends) over a button, on a spot big enough to click well inside both: inside the bubble's
            // rounded corners, on its drawn face.
            var before = Faces(Read(newest - 2)).Where(b => Faces(Read(newest - 5)).Any(c => Near(b, c))).ToList();
            var second = Faces(Read(Math.Max(0, newest - 25))).ToList();
            var spot = (from face in Faces(now)
                        where before.Any(b => Near(b, face)) && !second.Any(b => Near(b, face)) && !spent.Any(c => Near(c, face))
                        from button in now.AreaButtons
                        let both = face.Intersect(button.Rect)
                        where both.Width >= 6 && both.Height >= 6
                        select (face, button.Area, both)).FirstOrDefault();
            if (spot.Area is null) { Thread.Sleep(20); continue; }

            int cx = (int)(spot.both.X + spot.both.Width / 2), cy = (int)(spot.both.Y + spot.both.Height / 2);
            x.Click(window, cx, cy, 0.02);
            clicked++;
            spent.Add(spot.face);
            // The pulse lasts a quarter of a second; a panel would be open well within half a second.
            Assert.True(SpinWait.SpinUntil(() => Newest() >= newest + 15, TimeSpan.FromSeconds(20)), app.ToString());
            var after = Enumerable.Range(newest + 1, 15).Select(Read).ToList();
            string where = $"click {clicked} at {cx} {cy}, on the bubble at {spot.face} over the button of {spot.Area}";
            Assert.False(after.Any(PanelOpen), $"{where}: the area's panel opened");
            bool pulsed = after.SelectMany(Faces).Any(f => SameCentre(f, spot.face) && f.Width > spot.face.Width * 1.05f);
            Assert.True(pulsed, $"{where}: the bubble did not pulse, so it did not take the tap");
        }
        Assert.True(clicked == Clicks, $"only {clicked} of {Clicks} clicks found a bubble over a button\n{app}");
    }
}
