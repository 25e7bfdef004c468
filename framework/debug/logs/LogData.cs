using System.Collections;

namespace KeltraEngine;

/// <summary>
/// The most recent log lines, a fixed number of them, for an on-screen console: every line is made up front
/// and reused, the oldest giving way to the newest. Attach <see cref="OnLog"/> to the log (an
/// <see cref="EngineLogHook"/> does). A line logged by a listener of this list while it is adding a line is
/// ignored, so a listener that logs can't loop.
/// </summary>
public sealed class LogData : IEnumerable<LogData.ILine>
{
    public const string LOG_TAG = "[LogData] ";

    public interface ILine
    {
        string _pFullMessage { get; }
        string _pStackTrace { get; }
        LogType _pLogType { get; }
        string _pPartMessage { get; }
    }

    public sealed class Line : ILine, IObjectPoolFFItem<Line>
    {
        internal string _fullMessage = "";
        internal string _stackTrace = "";
        internal LogType _logType;
        internal string _partMessage = "";
        readonly LinkedListNode<Line> _listNode;

        public Line() => _listNode = new LinkedListNode<Line>(this);

        public string _pFullMessage => _fullMessage;
        public string _pStackTrace => _stackTrace;
        public LogType _pLogType => _logType;
        public string _pPartMessage => _partMessage;
        public LinkedListNode<Line> _pObjectPoolListNode => _listNode;

        public override string ToString() => $"{_logType}: {_fullMessage}";
    }

    public delegate bool DLineFilter(string message, string stackTrace, LogType logType);

    readonly ObjectPoolFF<Line> _lines;
    readonly int _partMessageLength;
    DLineFilter? _lineFilter;
    bool _isLoggingPaused;
    bool _isAdding;

    public event Action<ILine>? _pOnLineAdded;
    public event Action<ILine>? _pOnLineRemoved;

    /// <param name="poolSize">Lines kept; at least one.</param>
    /// <param name="partMessageLength">Characters of a message kept as its short form.</param>
    public LogData(int poolSize, int partMessageLength)
    {
        _lines = new ObjectPoolFF<Line>(Math.Max(1, poolSize), static () => new Line());
        _partMessageLength = Math.Max(0, partMessageLength);
    }

    public int _pCapacity => _lines.Size;

    public int _pCount => _lines.ActiveCount;

    public bool _pIsLoggingPaused
    {
        get => _isLoggingPaused;
        set => _isLoggingPaused = value;
    }

    public DLineFilter? _pLineFilter
    {
        set => _lineFilter = value;
    }

    public ILine? _pLastLine => _lines.ActiveList.Last?.Value;

    public void OnLog(string message, string stackTrace, LogType logType)
    {
        if (_isLoggingPaused || _isAdding) return;
        if (_lineFilter is null || _lineFilter(message, stackTrace, logType)) AddLine(message, stackTrace, logType);
    }

    void AddLine(string message, string stackTrace, LogType logType)
    {
        _isAdding = true;
        try
        {
            var line = _lines.Allocate();
            if (line is null)
            {
                var oldest = _lines.ActiveList.First!.Value;
                _lines.Free(oldest);
                line = _lines.Allocate()!;
                _pOnLineRemoved?.Invoke(oldest);
            }
            line._fullMessage = message ?? "";
            line._stackTrace = stackTrace ?? "";
            line._logType = logType;
            line._partMessage = line._fullMessage.Length > _partMessageLength ? line._fullMessage[.._partMessageLength] : line._fullMessage;
            _pOnLineAdded?.Invoke(line);
        }
        finally
        {
            _isAdding = false;
        }
    }

    /// <summary>Tells of every line leaving, oldest first, then frees them all.</summary>
    public void Reset()
    {
        if (_pOnLineRemoved is { } removed)
            foreach (var line in _lines.ActiveObjects) removed(line);
        _lines.FreeAll();
    }

    public IEnumerator<ILine> GetEnumerator()
    {
        foreach (var line in _lines.ActiveObjects) yield return line;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
