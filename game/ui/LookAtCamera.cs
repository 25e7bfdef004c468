using Forecourt.Engine;

/// <summary>Keeps a label or sprite in the world turned the way the main camera faces.</summary>
public class LookAtCamera : Component
{
    /// <summary>The camera to copy the facing from; the game controller's when left empty.</summary>
    public Transform? _cameraTrans;

    protected override void Update()
    {
        if (_cameraTrans is null || !Alive(_cameraTrans.SceneObject)) _cameraTrans = GameController._pInstance?._pCameraTrans;
        if (_cameraTrans is null) return;
        Transform.LookAt(Transform.Position + _cameraTrans.Forward, _cameraTrans.Up);
    }
}
