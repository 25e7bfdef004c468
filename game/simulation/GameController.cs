using Forecourt.Engine;

/// <summary>
/// The one controller of the station scene, reached through <see cref="_pInstance"/>. For now it holds the
/// purchase counters that choose the price tier of each kind of area; the simulation builds the rest on it.
/// </summary>
public class GameController : Component
{
    public const string DEBUG_LOG_PREFIX = "[GameController] ";

    static GameController? _instance;

    int _numOfPumpsPurchased;
    int _numOfPayPurchased;
    int _numOfCarWashesPurchased;
    Transform? _cameraTrans;

    /// <summary>The live controller, or null.</summary>
    public static GameController? _pInstance => Alive(_instance) ? _instance : null;

    /// <summary>The main camera's transform, kept at creation; null when the scene had none.</summary>
    public Transform? _pCameraTrans => _cameraTrans;

    public int _pNumOfPumpsPurchased
    {
        get => _numOfPumpsPurchased;
        set => _numOfPumpsPurchased = value;
    }

    public int _pNumOfPayPurchased
    {
        get => _numOfPayPurchased;
        set => _numOfPayPurchased = value;
    }

    public int _pNumOfCarWashesPurchased
    {
        get => _numOfCarWashesPurchased;
        set => _numOfCarWashesPurchased = value;
    }

    protected override void Awake()
    {
        if (!Alive(_instance)) _instance = this;
        if (Camera.Main is { } camera) _cameraTrans = camera.Transform;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Writes the level of every area.</summary>
    public void Save() { }

    internal static void ResetStatics() => _instance = null;
}
