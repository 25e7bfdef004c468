using Forecourt.Engine;

/// <summary>
/// The check scene's owner of its two world buttons: the upgrade button opens and closes the popup, the
/// popup's bar fills over four seconds and starts again, and every press and the final view are reported.
/// </summary>
public class WorldButtonCheckReporter : Component
{
    const float FillSeconds = 4f;

    public UpgradeTappable? _upgrade;
    public Popup? _popup;
    public InputController? _input;
    public Camera? _camera;

    float _progress;
    bool _popupOpen;

    protected override void Awake()
    {
        if (_upgrade is not null) _upgrade._OnPressed += OnUpgradePressed;
        if (_popup is not null) _popup._OnPressed += OnPopupPressed;
    }

    protected override void OnDestroy()
    {
        if (_upgrade is not null) _upgrade._OnPressed -= OnUpgradePressed;
        if (_popup is not null) _popup._OnPressed -= OnPopupPressed;
    }

    void OnUpgradePressed()
    {
        Console.WriteLine("check: upgrade pressed");
        if (_popup is null) return;
        _popupOpen = !_popupOpen;
        if (_popupOpen) _popup.ShowPopup();
        else _popup.HidePopup();
    }

    void OnPopupPressed() => Console.WriteLine("check: popup pressed");

    protected override void Update()
    {
        _progress = (_progress + Time.DeltaTime) % FillSeconds;
        _popup?.UpdateProgressBar(_progress, FillSeconds);
    }

    protected override void OnApplicationQuit()
    {
        var rig = _input?._pCameraRigPosition ?? default;
        Console.WriteLine(FormattableString.Invariant($"check: view x={rig.X:F2} z={rig.Z:F2} fov={_camera?.FieldOfView ?? 0f:F1}"));
    }
}
