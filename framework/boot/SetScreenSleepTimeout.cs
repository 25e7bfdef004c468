using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Sets how soon the screen may sleep, at creation.</summary>
public class SetScreenSleepTimeout : Component
{
    public const string LOG_TAG = "[SetScreenSleepTimeout] ";

    /// <summary>The platform's own values; any other value is a time-out in seconds.</summary>
    public enum ESleepTimeout
    {
        NEVER_SLEEP = Device.NeverSleep,
        SYSTEM_SETTING = Device.SystemSetting,
    }

    public ESleepTimeout _sleepTimeout = ESleepTimeout.SYSTEM_SETTING;

    protected override void Awake() => Device.SleepTimeout = (int)_sleepTimeout;
}
