/*
 * Plays short headless runs in this process and checks the frame at which each one ends. A probe
 * in the loaded scene records the frame count at quit in a static list, which the test clears
 * before the run and compares after it.
 */
using Forecourt.Engine;

namespace Forecourt.App.Tests;

[Collection(InProcess.Name)]
public class HeadlessRunTests
{
    /// <summary>Notes how many frames had run when the quit notification came, and how often it came.</summary>
    sealed class QuitProbe : Component
    {
        public static readonly List<int> QuitAtFrames = new();

        protected override void OnApplicationQuit() => QuitAtFrames.Add(Time.FrameCount);
    }

    static HeadlessRunTests() =>
        SceneManager.Register("QuitProbe", _ => new SceneObject("Probe").AddComponent<QuitProbe>());

    /// <summary>
    /// The expected counts rest on a default step of 1/60 s: 0.5 s gives 30 frames, and a scripted
    /// quit at 0.25 s lands on frame 15, ahead of the 600-frame limit.
    /// </summary>
    public static TheoryData<AppOptions, string?, int> StopCases => new()
    {
        { new AppOptions { Headless = true, Scene = "QuitProbe", Frames = 30 }, null, 30 },
        { new AppOptions { Headless = true, Scene = "QuitProbe", Seconds = 0.5f }, null, 30 },
        { new AppOptions { Headless = true, Scene = "QuitProbe", Seconds = 1f, FixedDeltaTime = 0.1f }, null, 10 },
        { new AppOptions { Headless = true, Scene = "QuitProbe", Frames = 600 }, "0.25 quit", 15 },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void A_run_stops_by_itself_and_delivers_the_quit_notification_once(AppOptions options, string? script, int frames)
    {
        QuitProbe.QuitAtFrames.Clear();

        int code = GameRunner.Play(options, script is null ? null : InputScript.Parse(script));

        Assert.Equal(0, code);
        Assert.Equal([frames], QuitProbe.QuitAtFrames);
    }
}
