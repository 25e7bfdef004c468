using Forecourt.Engine;

/// <summary>Keeps a label or sprite in the world turned the way the main camera faces.</summary>
public class LookAtCamera : Component
{
    /// <summary>The camera to copy the facing from; the game controller's when left empty.</summary>
    public Transform? _cameraTrans;

    // What the facing was last set from: while neither the camera nor this object (or one above it) has moved, it still holds.
    [NonSerialized] Transform? _turnedTo;
    [NonSerialized] long _cameraVersion = -1, _ownVersion = -1;

    protected override void Update()
    {
        if (_cameraTrans is null || !Alive(_cameraTrans.SceneObject)) _cameraTrans = GameController._pInstance?._pCameraTrans;
        if (_cameraTrans is null) return;
        long cameraVersion = _cameraTrans.Version;
        if (_turnedTo == _cameraTrans && cameraVersion == _cameraVersion && Transform.Version == _ownVersion) return;
        Transform.LookAt(Transform.Position + _cameraTrans.Forward, _cameraTrans.Up);
        _turnedTo = _cameraTrans;
        _cameraVersion = cameraVersion;
        _ownVersion = Transform.Version;
    }
}
