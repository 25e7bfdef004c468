using System.Text;
using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Navigation from a screen's own code (on the flow it was last shown in), and small helpers.</summary>
public partial class ScreenBase
{
    /// <summary>Shows another screen in the flow this screen was last shown in.</summary>
    public void Navigate(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (FlowToNavigate(": Navigate: Null _screenFlowForNavigateEndFlow") is { } flow)
            flow.ShowScreen(nextScreen, doClearHistory, doAddCurrentScreenToHistory, onComplete);
    }

    /// <summary>Goes back in the flow this screen was last shown in (also after the screen has exited).</summary>
    public void NavigateBack(Action? onComplete)
    {
        if (FlowToNavigate(": NavigateBack: Null _screenFlowForNavigateEndFlow") is { } flow) flow.ShowPreviousScreen(onComplete);
    }

    /// <summary>Ends the flow this screen was last shown in (an overlay's flow then goes back to the pool).</summary>
    public void EndFlow(Action? onComplete)
    {
        if (FlowToNavigate(": EndFlow: Null _screenFlowForNavigateEndFlow") is { } flow) flow.End(onComplete);
    }

    public void ShowPopupOverlay(ScreenBase? popupOverlay, Action? onShowComplete, Action? onPopupOverlayEnd) =>
        Facades<ScreenFacade>.Instance?.ShowPopupOverlay(popupOverlay, onShowComplete, onPopupOverlayEnd);

    /// <summary>
    /// The flow of the screen's last show. An overlay's flow that has since gone back to the facade's pool (and may
    /// be showing another popup now) is no longer this screen's: the call is ignored with a warning.
    /// </summary>
    ScreenFlow? FlowToNavigate(string nullFlowError)
    {
        var flow = _screenFlowForNavigateEndFlow;
        if (flow is null)
        {
            Log.Error(SceneObject.Name + nullFlowError, this);
            return null;
        }
        if (flow._pLending != _screenFlowForNavigateEndFlowLending)
        {
            Log.Warning(LOG_TAG + "'" + SceneObject.Name + "' was shown in an overlay flow that has ended; the call is ignored.", this);
            return null;
        }
        return flow;
    }

    public string Localise(string key)
    {
        Log.Error(LOG_TAG + "Localisation not supported!", this);
        return key;
    }

    /// <summary>"screenInGame" gives "Screen In Game": the first letter raised, a space before every character that is its own upper case.</summary>
    public static string formatCamelCaseForDebug(string? camelCase)
    {
        if (string.IsNullOrEmpty(camelCase)) return camelCase ?? "";
        var text = new StringBuilder(camelCase.Length * 2);
        text.Append(char.ToUpperInvariant(camelCase[0]));
        for (int i = 1; i < camelCase.Length; i++)
        {
            char c = camelCase[i];
            if (c == char.ToUpperInvariant(c)) text.Append(' ');
            text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>
    /// A colour along a closed ramp: 0..1 is cut into one segment per colour, each blending from its colour to the
    /// next, the last one back to the first. White for fewer than two colours, and from 1 on.
    /// </summary>
    public static Color getColourFromArray(Color[]? colours, float decimalProgress)
    {
        if (colours is null || colours.Length < 2)
        {
            Log.Info("ScreenBase: Must have at least 2 colours in order to use 'getColourFromArray'!");
            return Color.White;
        }
        int n = colours.Length;
        float width = 1f / n;
        float limit = 0f;
        for (int i = 1; i <= n; i++)
        {
            limit += width;
            if (decimalProgress < limit)
                return Color.Lerp(colours[i - 1], colours[i % n], decimalProgress % width / width);
        }
        return Color.White;
    }
}
