using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The last lines of the engine log as a debug-menu page, "LOG": newest at the bottom, warnings and errors
/// marked, with buttons to refresh, to show only warnings and errors, to pause the capture and to clear it.
/// The component keeps the capture (a <see cref="LogData"/> fed by an <see cref="EngineLogHook"/>) for as long
/// as it exists, and takes the page off the menu when it goes.
/// </summary>
public sealed class DebugLogConsole : Component
{
    public const string MENU_NAME = "LOG";

    /// <summary>Lines kept (designer value).</summary>
    public int _lineCount = 200;

    LogData? _lines;
    EngineLogHook? _hook;
    KeltraDebugMenu? _page;
    bool _problemsOnly;

    public LogData? _pLines => _lines;

    public KeltraDebugMenu? _pPage => _page;

    protected override void Awake()
    {
        _lines = new LogData(_lineCount, 120);
        _hook = new EngineLogHook(_lines.OnLog);
        _page = new KeltraDebugMenu(MENU_NAME);
        _page.AddInfoTextFunction(Text, true);
        _page.AddButton(new KeltraDebugMenuButton(_page, () => _problemsOnly ? "Show: warnings and errors" : "Show: everything", () =>
        {
            _problemsOnly = !_problemsOnly;
            _page.RefreshText();
        }));
        _page.AddButton(new KeltraDebugMenuButton(_page, () => _lines._pIsLoggingPaused ? "Resume capture" : "Pause capture",
            () => _lines._pIsLoggingPaused = !_lines._pIsLoggingPaused));
        _page.AddButton(new KeltraDebugMenuButton(_page, "Clear", () =>
        {
            _lines.Reset();
            _page.RefreshText();
        }));
        KeltraDebugMenuManager.RegisterRootDebugMenu(_page);
    }

    protected override void OnDestroy()
    {
        _hook?.Dispose();
        _hook = null;
        KeltraDebugMenuManager.UnregisterRootDebugMenu(_page);
    }

    string Text()
    {
        if (_lines is null) return "";
        var text = new StringBuilder();
        foreach (var line in _lines)
        {
            if (_problemsOnly && line._pLogType is LogType.Log) continue;
            text.Append(line._pLogType switch
            {
                LogType.Warning => "[W] ",
                LogType.Error or LogType.Exception or LogType.Assert => "[E] ",
                _ => "    ",
            }).Append(line._pFullMessage).Append(KeltraDebugMenu.NEW_LINE);
        }
        return text.Length == 0 ? "(no lines)" : text.ToString();
    }
}
