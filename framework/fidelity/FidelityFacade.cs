using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// Decides once whether the game runs in low fidelity, from the device score against
/// <see cref="_lowFidelityThreshold"/> (or <see cref="_isForceLowFidelity"/>). The decision is made at its
/// first query, so objects created before the boot job ran see the same answer as every later one; the boot
/// job then switches to <see cref="_lowFidelityQuality"/> if low and asks for the target frame rate.
/// </summary>
public class FidelityFacade : KeltraMonoSingleton<FidelityFacade>, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[FidelityFacade] ";
    public const int LOW_FIDELITY_THRESHOLD_DEFAULT = 750;
    public const int TARGET_FRAME_RATE_DEFAULT = 300;

    public int _lowFidelityThreshold = LOW_FIDELITY_THRESHOLD_DEFAULT;
    public string _lowFidelityQuality = "";
    public bool _isApplyFullLoFiQualitySettings;
    public float _lowFidelityCameraFarClip;
    public bool _isForceLowFidelity;
    public int _targetFrameRate = TARGET_FRAME_RATE_DEFAULT;

    readonly DeviceAnalyser _deviceAnalyser = new();
    int _deviceScore = -1;
    InitialisationState _initState;

    public InitialisationState _pInitialisationState { get => _initState; set => _initState = value; }

    public DeviceAnalyser _pDeviceAnalyser => _deviceAnalyser;

    /// <summary>The device score, rated on first use.</summary>
    public int _pDeviceScore
    {
        get
        {
            if (_deviceScore < 0)
            {
                _deviceAnalyser.CalculateScores();
                _deviceScore = Math.Max(0, (int)_deviceAnalyser._pOverallScore);
            }
            return _deviceScore;
        }
    }

    public bool _pIsLowFidelity => _pDeviceScore < _lowFidelityThreshold || _isForceLowFidelity;

    public void OnStartInitialising()
    {
        _initState = InitialisationState.INITIALISING;
        DoInit();
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;

    public void DoInit()
    {
        if (_pIsLowFidelity && !string.IsNullOrEmpty(_lowFidelityQuality))
        {
            int index = QualitySettings.IndexOf(_lowFidelityQuality);
            if (index < 0)
                Log.Error(LOG_TAG + "Failed to find quality settings: " + _lowFidelityQuality, this);
            else if (index != QualitySettings.Level)
            {
                if (_isApplyFullLoFiQualitySettings)
                    Log.Warning(LOG_TAG + "Changing quality to '" + _lowFidelityQuality + "', including expensive changes", this);
                QualitySettings.SetQualityLevel(index, _isApplyFullLoFiQualitySettings);
            }
        }
        Device.TargetFrameRate = _targetFrameRate;
    }

    /// <summary>Shortens the camera's view in low fidelity, when a distance above 0 is set.</summary>
    public void ApplyCameraSettings(Camera? camera)
    {
        if (camera is null || !_pIsLowFidelity || _lowFidelityCameraFarClip <= 0f) return;
        camera.FarClipPlane = _lowFidelityCameraFarClip;
    }
}
