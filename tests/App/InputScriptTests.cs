/*
 * Pins down the input script format: which lines parse and to what events, how events are ordered,
 * and what the error says when a line or the file itself is unusable. Most cases hand text
 * straight to the parser, while those about missing, unreadable or empty scripts go through a path
 * on disk. The last test checks key names on their own, through the lookup by name.
 */
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App.Tests;

[Collection(InProcess.Name)]
public class InputScriptTests
{
    /// <summary>
    /// The event's first argument is its line number, 1 throughout because each text is a single
    /// line. The last two cases show the tolerance: repeated blanks, tabs, an upper-case action and
    /// a trailing carriage return are accepted, and 1e1 reads as 10 seconds.
    /// </summary>
    public static TheoryData<string, ScriptEvent> ValidLines => new()
    {
        { "1.5 click 640 360", new ScriptEvent(1, 1.5f, ScriptAction.Click) { Point = new Vector2(640, 360) } },
        { "0 down 10 20", new ScriptEvent(1, 0f, ScriptAction.Down) { Point = new Vector2(10, 20) } },
        { "2 move 10.5 -3", new ScriptEvent(1, 2f, ScriptAction.Move) { Point = new Vector2(10.5f, -3) } },
        { "2.25 up 11 21", new ScriptEvent(1, 2.25f, ScriptAction.Up) { Point = new Vector2(11, 21) } },
        {
            "3 drag 100 200 300 400 0.5",
            new ScriptEvent(1, 3f, ScriptAction.Drag) { Point = new Vector2(100, 200), EndPoint = new Vector2(300, 400), Duration = 0.5f }
        },
        { "4 wheel -2", new ScriptEvent(1, 4f, ScriptAction.Wheel) { WheelDelta = -2f } },
        { "5 key F1", new ScriptEvent(1, 5f, ScriptAction.Key) { Text = "F1" } },
        { "5 key escape", new ScriptEvent(1, 5f, ScriptAction.Key) { Text = "escape" } },
        { "6 screenshot out/shot.png", new ScriptEvent(1, 6f, ScriptAction.Screenshot) { Text = "out/shot.png" } },
        { "6 layout out/view.txt", new ScriptEvent(1, 6f, ScriptAction.Layout) { Text = "out/view.txt" } },
        { "7 quit", new ScriptEvent(1, 7f, ScriptAction.Quit) },
        { "  8   CLICK\t1   2  ", new ScriptEvent(1, 8f, ScriptAction.Click) { Point = new Vector2(1, 2) } },
        { "1e1 quit\r", new ScriptEvent(1, 10f, ScriptAction.Quit) },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_valid_line_gives_its_event(string line, ScriptEvent expected)
    {
        var events = InputScript.Parse(line);

        Assert.Equal(expected, Assert.Single(events));
    }

    [Fact]
    public void Blank_lines_and_comments_are_skipped_and_events_keep_their_line_numbers_in_time_order()
    {
        const string text = "# a click, then quit\n\n2 quit\r\n   # indented comment\n1 click 5 6\n1 key A\n";

        var events = InputScript.Parse(text);

        // Both events at 1 s keep their file order, 5 before 6, so the sort must be stable; quit
        // at 2 s moves from first to last.
        Assert.Equal([(5, ScriptAction.Click), (6, ScriptAction.Key), (3, ScriptAction.Quit)], events.Select(e => (e.Line, e.Action)));
    }

    /// <summary>
    /// Numbers must be finite: 1e400 is beyond the range of a float. The key cases 27 and A,B
    /// matter because .NET's own enum parsing accepts numbers and comma-separated lists. The last
    /// case shows that a comment cannot follow an action on its line, since its words count as
    /// extra arguments.
    /// </summary>
    [Theory]
    [InlineData("click 1 2", "time")]
    [InlineData("1.0", "action")]
    [InlineData("-1 click 1 2", "time '-1'")]
    [InlineData("NaN quit", "time 'NaN'")]
    [InlineData("1e400 quit", "time '1e400'")]
    [InlineData("soon quit", "time 'soon'")]
    [InlineData("1 tap 1 2", "'tap' is not an action")]
    [InlineData("1 click 1", "X Y")]
    [InlineData("1 click 1 2 3", "X Y")]
    [InlineData("1 click a 2", "X 'a'")]
    [InlineData("1 move 1 Infinity", "Y 'Infinity'")]
    [InlineData("1 down", "X Y")]
    [InlineData("1 drag 1 2 3 4", "X1 Y1 X2 Y2 SECONDS")]
    [InlineData("1 drag 1 2 3 4 -1", "SECONDS")]
    [InlineData("1 drag 1 2 3 4 long", "SECONDS 'long'")]
    [InlineData("1 wheel", "DELTA")]
    [InlineData("1 wheel up", "DELTA 'up'")]
    [InlineData("1 key", "NAME")]
    [InlineData("1 key Hyper", "'Hyper' is not a key name")]
    [InlineData("1 key 27", "'27' is not a key name")]
    [InlineData("1 key None", "'None' is not a key name")]
    [InlineData("1 key A,B", "'A,B' is not a key name")]
    [InlineData("1 screenshot", "FILE")]
    [InlineData("1 screenshot a.png b.png", "FILE")]
    [InlineData("1 quit now", "nothing")]
    [InlineData("1 click 1 2 # the button", "X Y")]
    public void A_malformed_line_names_its_number_and_what_is_wrong(string line, string what)
    {
        // The header, a valid event and a blank line put the tested line at 4. The valid lines
        // around it show that one bad line fails the whole script.
        string text = $"# header\n0.5 click 1 1\n\n{line}\n9 quit\n";

        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));

        Assert.Contains("play.txt line 4:", e.Message);
        Assert.Contains(what, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error_naming_the_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"forecourt-missing-{Guid.NewGuid():N}.txt");

        var e = Assert.Throws<InputScriptException>(() => InputScript.ParseFile(path));

        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_directory_given_as_the_script_is_refused_as_a_directory()
    {
        // The temporary folder surely exists, so this is not the missing-file case. .NET reports
        // opening a directory as a file as access denied, which would mislead a player about the
        // cause.
        var e = Assert.Throws<InputScriptException>(() => InputScript.ParseFile(Path.GetTempPath()));
        Assert.Contains("is a directory", e.Message);
        Assert.DoesNotContain("denied", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\n\n")]
    public void A_script_without_events_is_played_with_a_warning(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"forecourt-empty-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, text);
        try
        {
            // The capture has to be in place before parsing, as the warning is raised during the
            // call.
            using var log = new LogCapture();
            Assert.Empty(InputScript.ParseFile(path));
            Assert.Contains(log.Warnings, m => m.Contains(path) && m.Contains("no events"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("escape", Key.Escape)]
    [InlineData("F12", Key.F12)]
    [InlineData("a", Key.A)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("digit1", Key.Digit1)]
    public void Key_names_are_the_engine_names_in_any_case(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }
}
