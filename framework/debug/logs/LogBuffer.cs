using System.Globalization;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// A fixed-size circular buffer of typed log entries, for capturing a log on a device without growing: each
/// entry is one type cell, two cells of length (high 16 bits first) and its text, and the cell after the newest
/// entry holds <see cref="LOG_TYPE_NULL"/>. When full, the oldest entries are dropped (and counted) to make room.
/// Safe to log into from several threads.
/// </summary>
public sealed class LogBuffer
{
    public const string LOG_TAG = "[LogBuffer] ";
    public const char LOG_TYPE_MESSAGE = 'M';
    public const char LOG_TYPE_WARNING = 'W';
    public const char LOG_TYPE_ERROR = 'E';
    public const char LOG_TYPE_NULL = 'N';
    public const string TIME_STAMP_BEGIN = "@";
    public const string TIME_STAMP_END = ": ";

    /// <summary>Cells taken besides the text: type, two of length, and the end marker after the newest entry.</summary>
    const int ENTRY_OVERHEAD = 4;

    /// <summary>The buffer's size in characters, as a power of two.</summary>
    public enum EBufferSize
    {
        ZERO = 0,
        TEST = 5,
        _1K = 10,
        _2K = 11,
        _4K = 12,
        _8K = 13,
        _16K = 14,
        _32K = 15,
        _64K = 16,
        _128K = 17,
        _256K = 18,
        _512K = 19,
        _1M = 20,
        _2M = 21,
        _4M = 22,
        _8M = 23,
        _16M = 24,
        _32M = 25,
        _64M = 26,
        _128M = 27,
        _256M = 28,
        _512M = 29,
    }

    readonly char[] _buffer;
    readonly int _idxModMask;
    readonly bool _isShowTimeStamp;
    readonly object _lock = new();
    int _firstEntryPos;
    int _nextEntryPos;
    int _dropCount;

    public static int GetBufferSizeInChars(EBufferSize size) => 1 << (int)size;

    public LogBuffer(EBufferSize bufferSize, bool isShowTimeStamp)
    {
        if (bufferSize < EBufferSize.ZERO || bufferSize > EBufferSize._512M)
            throw new ArgumentOutOfRangeException(nameof(bufferSize), bufferSize, "A log buffer holds 2^0 to 2^29 characters.");
        _buffer = new char[GetBufferSizeInChars(bufferSize)];
        _idxModMask = _buffer.Length - 1;
        _isShowTimeStamp = isShowTimeStamp;
        Clear();
    }

    public int _pBufferLength => _buffer.Length;

    /// <summary>Entries dropped to make room since the last clear.</summary>
    public int _pDropCount
    {
        get
        {
            lock (_lock) return _dropCount;
        }
    }

    /// <summary>Cells in use, from the oldest entry to the end marker.</summary>
    public int _pUsedLength
    {
        get
        {
            lock (_lock) return _nextEntryPos - _firstEntryPos;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _firstEntryPos = _nextEntryPos = 0;
            _buffer[0] = LOG_TYPE_NULL;
            _dropCount = 0;
        }
    }

    public void Log(string message, object? context = null) => Append(LOG_TYPE_MESSAGE, message);

    public void LogWarning(string message, object? context = null) => Append(LOG_TYPE_WARNING, message);

    public void LogError(string message, object? context = null) => Append(LOG_TYPE_ERROR, message);

    void Append(char type, string? message)
    {
        message ??= "";
        string stamp = _isShowTimeStamp ? Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture) : "";
        int length = _isShowTimeStamp ? message.Length + stamp.Length + TIME_STAMP_BEGIN.Length + TIME_STAMP_END.Length : message.Length;
        if (_buffer.Length < length + ENTRY_OVERHEAD)
        {
            Forecourt.Engine.Log.Error(LOG_TAG + "message too long");
            return;
        }
        lock (_lock)
        {
            while (_nextEntryPos + length + ENTRY_OVERHEAD - _firstEntryPos > _buffer.Length) DropOldest();
            int at = _nextEntryPos;
            _buffer[at++ & _idxModMask] = type;
            _buffer[at++ & _idxModMask] = (char)((uint)length >> 16);
            _buffer[at++ & _idxModMask] = (char)(length & 0xFFFF);
            if (_isShowTimeStamp)
            {
                at = Write(at, TIME_STAMP_BEGIN);
                at = Write(at, stamp);
                at = Write(at, TIME_STAMP_END);
            }
            at = Write(at, message);
            _buffer[at & _idxModMask] = LOG_TYPE_NULL;
            _nextEntryPos = at & _idxModMask;
            _firstEntryPos &= _idxModMask;
            if (_nextEntryPos < _firstEntryPos) _nextEntryPos += _buffer.Length;
        }
    }

    /// <summary>Copies the text in at most two pieces, round the end of the buffer.</summary>
    int Write(int at, string text)
    {
        int start = at & _idxModMask;
        int first = Math.Min(text.Length, _buffer.Length - start);
        text.CopyTo(0, _buffer, start, first);
        text.CopyTo(first, _buffer, 0, text.Length - first);
        return at + text.Length;
    }

    void DropOldest()
    {
        char type = _buffer[_firstEntryPos & _idxModMask];
        _firstEntryPos += IsEntry(type) ? 3 + LengthAt(_firstEntryPos) : 1;
        _dropCount++;
    }

    int LengthAt(int pos) => (_buffer[(pos + 1) & _idxModMask] << 16) | _buffer[(pos + 2) & _idxModMask];

    static bool IsEntry(char type) => type is LOG_TYPE_MESSAGE or LOG_TYPE_WARNING or LOG_TYPE_ERROR;

    /// <summary>Passes each entry's text, oldest first, to the callback of its type (a missing one skips those entries).</summary>
    public void ForEachEntry(Action<string>? onMessage, Action<string>? onWarning, Action<string>? onError)
    {
        var entries = new List<(char Type, string Text)>();
        lock (_lock)
        {
            int pos = _firstEntryPos;
            // Entries are read out under the lock and handed on after it, so a callback may log into this buffer.
            while (pos < _nextEntryPos && IsEntry(_buffer[pos & _idxModMask]))
            {
                char type = _buffer[pos & _idxModMask];
                int length = LengthAt(pos);
                entries.Add((type, Read(pos + 3, length)));
                pos += 3 + length;
            }
        }
        foreach (var (type, text) in entries)
        {
            var callback = type switch { LOG_TYPE_MESSAGE => onMessage, LOG_TYPE_WARNING => onWarning, _ => onError };
            callback?.Invoke(text);
        }
    }

    string Read(int pos, int length)
    {
        int start = pos & _idxModMask;
        int first = Math.Min(length, _buffer.Length - start);
        return string.Create(length, (this, start, first), static (span, s) =>
        {
            s.Item1._buffer.AsSpan(s.start, s.first).CopyTo(span);
            s.Item1._buffer.AsSpan(0, span.Length - s.first).CopyTo(span[s.first..]);
        });
    }

    /// <summary>Writes every entry to the engine log by its type, after the prefix; then empties the buffer if asked.</summary>
    public void DumpToEngineLog(string? logPrefix, bool isClearLog)
    {
        string prefix = logPrefix ?? "";
        ForEachEntry(m => Forecourt.Engine.Log.Info(prefix + m), w => Forecourt.Engine.Log.Warning(prefix + w), e => Forecourt.Engine.Log.Error(prefix + e));
        if (isClearLog) Clear();
    }
}
