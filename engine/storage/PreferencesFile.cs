using System.Globalization;
using System.Text.Json;

namespace Forecourt.Engine;

/// <summary>
/// The preferences file: indented JSON, one entry per key with its kind, so a reader never has to guess.
/// <code>
/// { "version": 1, "values": { "MONEY": { "kind": "string", "value": "12.5" }, "PUMP_AREA_LEVEL_0": { "kind": "int", "value": 2 } } }
/// </code>
/// Anything else (bad JSON, an unknown kind, a value that does not fit its kind, a repeated key) is damage.
/// <see cref="PreferencesFileWriter"/> writes it.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>
    /// TryRead accepts exactly this number, so raising it alone makes existing files unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>Reads a file's bytes; false with a short description of the damage.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, PreferenceValue> values, out string problem)
    {
        // After a failure this may still hold entries read before the damage, so use it only when
        // the result is true.
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        problem = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON at line {e.LineNumber + 1}";
            return false;
        }
        using (document)
        {
            var root = document.RootElement;
            // The object check comes first because TryGetProperty throws on other kinds, such as a
            // root of [].
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || !root.TryGetProperty("values", out var entries))
                return Fail("not a preferences file", out problem);
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != Version)
                return Fail($"unsupported version {version}", out problem);
            if (entries.ValueKind != JsonValueKind.Object)
                return Fail("not a preferences file", out problem);

            try
            {
                foreach (var entry in entries.EnumerateObject())
                {
                    // The kind tells two failures apart: an int holding "x" has a bad value, while
                    // an absent kind or one like "bool" is unknown.
                    if (!TryReadValue(entry.Value, out var value, out var kind))
                        return Fail(kind is "int" or "float" or "string"
                            ? $"the value of '{entry.Name}' is not of kind {kind}"
                            : $"the entry '{entry.Name}' has no known kind", out problem);
                    // EnumerateObject yields a repeated name once per occurrence, so TryAdd
                    // catches the duplicate instead of letting the last one win.
                    if (!values.TryAdd(entry.Name, value))
                        return Fail($"the key '{entry.Name}' appears twice", out problem);
                }
            }
            catch (InvalidOperationException)
            {
                // Text is only decoded when it is read, so bytes that are not UTF-8 surface here.
                return Fail("holds text that is not valid UTF-8", out problem);
            }
        }
        return true;
    }

    static bool TryReadValue(JsonElement entry, out PreferenceValue value, out string? kind)
    {
        value = default;
        kind = null;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            return false;
        // Set before the value is looked up, so an entry with a known kind but no value is
        // reported against that kind.
        kind = kindElement.GetString();
        if (!entry.TryGetProperty("value", out var raw)) return false;
        switch (kind)
        {
            // Numbers such as 2.5 or 3000000000 fail TryGetInt32 and end in the default case.
            case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            // A number beyond float range, such as 1e39, can parse to infinity; the finite check
            // refuses it, as infinities are accepted only by name.
            case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case "float" when raw.ValueKind == JsonValueKind.String && raw.GetString() is "NaN" or "Infinity" or "-Infinity":
                value = PreferenceValue.Of(float.Parse(raw.GetString()!, CultureInfo.InvariantCulture));
                return true;
            case "string" when raw.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(raw.GetString()!);
                return true;
            default:
                return false;
        }
    }

    static bool Fail(string text, out string problem)
    {
        problem = text;
        return false;
    }
}
