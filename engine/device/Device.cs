namespace Forecourt.Engine;

/// <summary>
/// What the machine is and how the application asks it to behave: the hardware figures the backend reports
/// (this process's view by default), the frame rate asked for, and the screen-sleep time-out. Tests set the
/// figures to rate a machine they describe. The figures are configuration, like the data paths: they survive
/// <see cref="FrameLoop.Reset"/> (the backend tells them once, when its window opens), and tests that set them
/// put them back with <see cref="ClearFigures"/>. The reset puts the frame rate and the sleep time-out back.
/// </summary>
public static class Device
{
    /// <summary><see cref="SleepTimeout"/>: the screen never dims while the application runs.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="SleepTimeout"/>: the user's own setting decides.</summary>
    public const int SystemSetting = -2;

    /// <summary>0 or less: the backend's own pacing (no frame rate asked for).</summary>
    public const int DefaultTargetFrameRate = -1;

    static int? _processorCount;
    static int? _systemMemoryMB;
    static int? _graphicsMemoryMB;
    static GraphicsInfo? _graphics;
    static DeviceType? _type;

    /// <summary>The machine's model as its maker names it; the operating system's architecture where nothing better is known.</summary>
    public static string Model => $"{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture} PC";

    /// <summary>The name the user gave the machine.</summary>
    public static string Name => Environment.MachineName;

    /// <summary>The kind of machine; the backend tells it (the desktop window says <see cref="DeviceType.Desktop"/>).</summary>
    public static DeviceType Type
    {
        get => _type ?? DeviceType.Unknown;
        set => _type = value;
    }

    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The processor's architecture and, where the system tells it, its model name.</summary>
    public static string ProcessorType => _processorType ??= ReadProcessorType();

    static string? _processorType;

    /// <summary>Sensors and outputs the machine has; the backend sets those it finds (a desktop has none of them).</summary>
    public static bool SupportsAccelerometer { get; set; }

    public static bool SupportsGyroscope { get; set; }

    public static bool SupportsLocationService { get; set; }

    public static bool SupportsVibration { get; set; }

    /// <summary>The graphics card's own description, as the backend read it; <see cref="GraphicsInfo.None"/> without one.</summary>
    public static GraphicsInfo Graphics
    {
        get => _graphics ?? GraphicsInfo.None;
        set => _graphics = value;
    }

    /// <summary>Logical processors.</summary>
    public static int ProcessorCount
    {
        get => _processorCount ?? Environment.ProcessorCount;
        set => _processorCount = value;
    }

    /// <summary>Physical memory in MB.</summary>
    public static int SystemMemoryMB
    {
        get => _systemMemoryMB ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _systemMemoryMB = value;
    }

    /// <summary>Graphics memory in MB; 0 when the driver does not tell.</summary>
    public static int GraphicsMemoryMB
    {
        get => _graphicsMemoryMB ?? 0;
        set => _graphicsMemoryMB = value;
    }

    /// <summary>Frames per second the application asks for; 0 or less leaves the pacing to the backend.</summary>
    public static int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Seconds of no input before the screen may sleep, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Forgets figures set in code: they read the process's view again.</summary>
    public static void ClearFigures()
    {
        _processorCount = _systemMemoryMB = _graphicsMemoryMB = null;
        _graphics = null;
        _type = null;
        SupportsAccelerometer = SupportsGyroscope = SupportsLocationService = SupportsVibration = false;
    }

    static string ReadProcessorType()
    {
        string arch = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
        try
        {
            // Linux names the model in /proc/cpuinfo; elsewhere the architecture is what there is.
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                        return line[(colon + 1)..].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return arch;
    }

    internal static void Reset()
    {
        TargetFrameRate = DefaultTargetFrameRate;
        SleepTimeout = SystemSetting;
    }
}
