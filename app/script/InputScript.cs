/*
 * Turns the text of an input script into a time-ordered list of checked `ScriptEvent` records.
 * `ParseFile` reads the file and hands its text to `Parse`, which passes each line that holds an
 * event to `ParseLine`. The first bad line ends the whole parse with an `InputScriptException`
 * naming the source and line, so a caller never gets a partly read script. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// Parses input scripts: one event per line, "T action args", for example "1.5 click 640 360".
/// Blank lines and lines starting with '#' are skipped. Events are returned in time order (stable).
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptEvent> ParseFile(string path)
    {
        // Reading a directory reports "access denied", which sends the player looking at permissions.
        if (Directory.Exists(path)) throw new InputScriptException($"input script '{path}' is a directory, not a file");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script '{path}' could not be read: {e.Message}");
        }
        var events = Parse(text, path);
        // An empty script is only warned about: the caller gets an empty list, which
        // `ScriptPlayer` counts as finished at once.
        if (events.Count == 0) Log.Warning($"The input script '{path}' holds no events; nothing will be played.");
        return events;
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string source = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the '\r' that Windows line endings leave after the split, and
            // lets an indented '#' still mark a comment.
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            events.Add(ParseLine(line, i + 1, source));
        }
        return events.OrderBy(e => e.Time).ToList();
    }

    static ScriptEvent ParseLine(string line, int number, string source)
    {
        // A null separator splits on any run of white space, so no argument can hold a space, not
        // even a file name.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Fail(string what) => new($"{source} line {number}: {what}: \"{line}\"");

        if (parts.Length < 2) throw Fail("expected a time and an action");
        // The invariant culture keeps "1.5" the same on every machine. "NaN" and "Infinity" parse
        // as floats, hence the finite check.
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time) || time < 0)
            throw Fail($"the time '{parts[0]}' is not a number of seconds (0 or more)");

        string action = parts[1].ToLowerInvariant();
        var args = parts[2..];

        float Number(int index, string name)
        {
            if (index >= args.Length) throw Fail($"'{action}' needs {name}");
            if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Fail($"{name} '{args[index]}' is not a number");
            return v;
        }

        void Count(int expected, string usage)
        {
            // Extra words fail too: "3 quit # end" has two arguments where none are taken.
            if (args.Length != expected) throw Fail($"'{action}' takes {usage}");
        }

        switch (action)
        {
            case "click" or "down" or "move" or "up":
                Count(2, "X Y");
                var kind = action switch { "click" => ScriptAction.Click, "down" => ScriptAction.Down, "move" => ScriptAction.Move, _ => ScriptAction.Up };
                return new ScriptEvent(number, time, kind) { Point = new Vector2(Number(0, "X"), Number(1, "Y")) };
            case "drag":
                Count(5, "X1 Y1 X2 Y2 SECONDS");
                float seconds = Number(4, "SECONDS");
                // Zero is allowed: the player then puts the pointer at the end point on the frame
                // after the press.
                if (seconds < 0) throw Fail("SECONDS must not be negative");
                return new ScriptEvent(number, time, ScriptAction.Drag)
                {
                    Point = new Vector2(Number(0, "X1"), Number(1, "Y1")),
                    EndPoint = new Vector2(Number(2, "X2"), Number(3, "Y2")),
                    Duration = seconds,
                };
            case "wheel":
                Count(1, "DELTA");
                return new ScriptEvent(number, time, ScriptAction.Wheel) { WheelDelta = Number(0, "DELTA") };
            case "key" or "keydown" or "keyup":
                Count(1, "NAME");
                // Checked here because `ScriptPlayer` parses the name again and ignores whether
                // that worked.
                if (!KeyNames.TryParse(args[0], out _)) throw Fail($"'{args[0]}' is not a key name");
                var keyAction = action switch { "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                return new ScriptEvent(number, time, keyAction) { Text = args[0] };
            case "screenshot":
                Count(1, "FILE");
                return new ScriptEvent(number, time, ScriptAction.Screenshot) { Text = args[0] };
            case "layout":
                Count(1, "FILE");
                return new ScriptEvent(number, time, ScriptAction.Layout) { Text = args[0] };
            case "quit":
                Count(0, "nothing");
                return new ScriptEvent(number, time, ScriptAction.Quit);
            default:
                throw Fail($"'{parts[1]}' is not an action (click, down, move, up, drag, wheel, key, keydown, keyup, screenshot, layout, quit)");
        }
    }
}

/// <summary>
/// Carries only a message, so the cause of a failed read survives just as text within it.
/// </summary>
public sealed class InputScriptException(string message) : Exception(message);
