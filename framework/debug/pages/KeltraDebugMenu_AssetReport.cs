using System.Globalization;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// "ASSET REPORT": what is loaded now, as a report on the page or in a file in the data folder; unloading what
/// nothing uses; and three snapshot slots to compare the present against.
/// </summary>
public sealed class KeltraDebugMenu_AssetReport : KeltraDebugMenu
{
    public const string MENU_NAME = "ASSET REPORT";
    public const string FILE_NAME_PATTERN = "asset_report_{0:dd-MM-yy_HH.mm.ss}.txt";

    readonly AssetLogger _logger;
    readonly Func<DateTime> _clock;

    public KeltraDebugMenu_AssetReport() : this(null) { }

    /// <param name="clock">The local time for file names and snapshot stamps; tests give a fixed one.</param>
    public KeltraDebugMenu_AssetReport(Func<DateTime>? clock) : base(MENU_NAME)
    {
        _clock = clock ?? (static () => DateTime.Now);
        _logger = new AssetLogger(_clock);
        AddButton(new KeltraDebugMenuButton(this, "Show asset report", ShowReport));
        AddButton(new KeltraDebugMenuButton(this, "Save asset report to file", SaveReport));
        AddButton(new KeltraDebugMenuButton(this, "Unload unused assets", UnloadUnused));
        for (int slot = 0; slot < AssetLogger.SLOT_COUNT; slot++)
        {
            int s = slot;
            AddButton(new KeltraDebugMenuButton(this, () => SaveLabel(s), () => _logger.SaveSnapshot(s)));
            AddButton(new KeltraDebugMenuButton(this, "Diff with snapshot " + (s + 1).ToString(CultureInfo.InvariantCulture), () => _pInfoText = _logger.DiffWithSnapshot(s) ?? ""));
        }
    }

    public AssetLogger _pLogger => _logger;

    string SaveLabel(int slot)
    {
        string label = "Save snapshot " + (slot + 1).ToString(CultureInfo.InvariantCulture);
        return _logger.GetSnapshot(slot) is { } saved ? label + "\n" + saved._pTimeStamp : label;
    }

    void ShowReport() => _pInfoText = AssetLogger.ReportText(_logger.TakeSnapshot());

    /// <summary>Writes a report file into the data folder; the page says where, or why it could not.</summary>
    public void SaveReport()
    {
        string path = Path.Combine(DataPaths.PersistentDataPath, string.Format(CultureInfo.InvariantCulture, FILE_NAME_PATTERN, _clock()));
        try
        {
            SafeFile.WriteAll(path, AssetLogger.ReportText(_logger.TakeSnapshot()));
            _pInfoText = "File saved to \"" + path + "\"";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error(KeltraDebugMenuManager.LOG_TAG + "Could not save the asset report to '" + path + "': " + e.Message);
            _pInfoText = "Could not save the asset report to \"" + path + "\": " + e.Message;
        }
    }

    void UnloadUnused()
    {
        int before = _logger.TakeSnapshot()._pObjectCount;
        Assets.ReleaseUnused();
        int after = _logger.TakeSnapshot()._pObjectCount;
        _pInfoText = "Assets unloaded: " + (before - after).ToString(CultureInfo.InvariantCulture);
    }
}
