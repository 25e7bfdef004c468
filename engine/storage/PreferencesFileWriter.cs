using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Forecourt.Engine;

/// <summary>
/// Writes the preferences file's bytes (<see cref="PreferencesFile"/>: keys in ordinal order, each with its kind)
/// into a buffer it keeps. A save is routine in long play, so after the first one a save of as many keys
/// allocates nothing here.
/// </summary>
internal sealed class PreferencesFileWriter
{
    static readonly JsonWriterOptions _options = new()
    {
        Indented = true,
        // The file is read by people and by us, never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static readonly Comparison<string> _ordinal = string.CompareOrdinal;

    // A buffer grown past this by one large save is not kept for the next.
    const int KeptCapacity = 256 * 1024;

    ArrayBufferWriter<byte> _buffer = new(4096);
    readonly Utf8JsonWriter _json;
    readonly List<string> _keys = new();

    public PreferencesFileWriter() => _json = new Utf8JsonWriter(_buffer, _options);

    /// <summary>Room for a file of about <paramref name="bytes"/> with <paramref name="keys"/> keys, made at the start rather than at the first save.</summary>
    public void Reserve(int bytes, int keys)
    {
        // Half as much again as the file read: values grow in play.
        int capacity = Math.Min(bytes + bytes / 2 + 1024, KeptCapacity);
        if (_buffer.Capacity < capacity) _buffer = new ArrayBufferWriter<byte>(capacity);
        if (_keys.Capacity < keys) _keys.Capacity = keys;
    }

    /// <summary>The file's bytes for <paramref name="values"/>; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, PreferenceValue> values)
    {
        _keys.Clear();
        foreach (var key in values.Keys) _keys.Add(key);
        _keys.Sort(_ordinal);

        if (_buffer.Capacity > KeptCapacity) _buffer = new ArrayBufferWriter<byte>(4096);
        else _buffer.ResetWrittenCount();
        var w = _json;
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("version", PreferencesFile.Version);
        w.WriteStartObject("values");
        foreach (var key in _keys)
        {
            var v = values[key];
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteString("kind", "int");
                    w.WriteNumber("value", v.Int);
                    break;
                case PreferenceKind.Float:
                    w.WriteString("kind", "float");
                    // JSON has no NaN or infinities; they are kept as their names.
                    if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                    else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("kind", "string");
                    w.WriteString("value", v.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        // The keys are not held until the next save.
        _keys.Clear();
        return _buffer.WrittenSpan;
    }
}
