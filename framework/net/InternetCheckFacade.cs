using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>
/// The boot-time internet check. This game never needs the network to play, so the check finishes at once
/// and always answers that there is no connection; nothing in the game consults it.
/// </summary>
public sealed class InternetCheckFacade : Component, InitialisationProxy.ITarget
{
    public const string LOG_TAG = "[InternetCheckFacade] ";

    static InitialisationState _initState;
    static float _startTime;
    static bool _didTimeOut;

    /// <summary>Kept for the scene's settings; it has no effect.</summary>
    public float _timeout = 5f;

    public static bool _pIsReadyForInternetChecks => _initState == InitialisationState.FINISHED;
    public static bool _pIsOnline => false;
    public static bool _pHasInternetCheckResult => true;
    public static bool _pDidTimeOut => _didTimeOut;
    public static float _pStartTime => _startTime;

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    public void OnStartInitialising()
    {
        _startTime = Time.RealtimeSinceStartup;
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising()
    {
        _initState = InitialisationState.FINISHED;
        return _initState;
    }

    /// <summary>Answers at once: there is no connection.</summary>
    public static void RequestInternetCheck(Action<bool>? resultCallback) => resultCallback?.Invoke(false);

    public static void DoRecheckInternetFromFlow() { }

    internal static void ResetStatics()
    {
        _initState = InitialisationState.WAITING_TO_START;
        _startTime = 0f;
        _didTimeOut = false;
    }
}
