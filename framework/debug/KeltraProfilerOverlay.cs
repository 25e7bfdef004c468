using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The small frame-rate and memory read-out the debug menu's main page switches on ("PROFILER [X]"): frames
/// per second, the mean and worst frame time, managed memory and collections, in the bottom-right corner over
/// everything, menu open or not. Its figures are gathered every frame without allocating and written into its
/// text four times a second.
/// </summary>
public static class KeltraProfilerOverlay
{
    const float RefreshSeconds = 0.25f;

    static bool _isEnabled;
    static float _sinceRefresh, _worstFrame;
    static int _frames;
    static float _frameTimeSum;
    static string _text = "";
    static readonly StringBuilder _builder = new(128);
    static readonly GuiStyle _style = new()
    {
        FontSize = 15,
        Font = KeltraDebugMenuManager.MONOSPACE_FONT_NAME,
        Background = new Color(0f, 0f, 0f, 0.7f),
        TextColor = new Color(0.6f, 1f, 0.6f),
        Padding = GuiPadding.All(6),
    };

    public static bool _pIsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            _sinceRefresh = _frameTimeSum = _worstFrame = 0f;
            _frames = 0;
            _text = value ? "measuring..." : "";
        }
    }

    public static string _pText => _text;

    internal static string ButtonLabel() => _isEnabled ? "PROFILER [X]" : "PROFILER [ ]";

    internal static void Toggle() => _pIsEnabled = !_isEnabled;

    /// <summary>Once a frame (it is called from a step, so the later steps of a long frame are passed over).</summary>
    internal static void Sample()
    {
        if (!_isEnabled || !Time.IsFirstStepOfFrame) return;
        float dt = Time.UnscaledFrameDeltaTime;
        _frames++;
        _frameTimeSum += dt;
        if (dt > _worstFrame) _worstFrame = dt;
        _sinceRefresh += dt;
        if (_sinceRefresh < RefreshSeconds) return;
        float mean = _frameTimeSum / _frames;
        var c = CultureInfo.InvariantCulture;
        _builder.Clear();
        _builder.Append(c, $"{(mean > 0f ? 1f / mean : 0f):F1} fps  {mean * 1000f:F2} ms (worst {_worstFrame * 1000f:F2})\n");
        _builder.Append(c, $"heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MB  GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        _text = _builder.ToString();
        _sinceRefresh = _frameTimeSum = _worstFrame = 0f;
        _frames = 0;
    }

    internal static void OnGUI()
    {
        if (!_isEnabled) return;
        var size = _style.CalcSize(_text);
        Gui.Label(new Rect(Screen.Width - size.X - 8, Screen.Height - size.Y - 8, size.X, size.Y), _text, _style);
    }

    internal static void ResetStatics() => _pIsEnabled = false;
}
