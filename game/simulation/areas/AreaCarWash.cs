using System.Numerics;
using Forecourt.Engine;

/// <summary>A car-wash bay whose brushes run while a car is washed and glide back to rest afterwards.</summary>
public class AreaCarWash : AreaBase
{
    public new const string DEBUG_LOG_PREFIX = "[AreaCarWash] ";
    const float BRUSH_RETURN_SECONDS = 0.5f;

    public AnimationPlayer?[]? _brushAnimations;
    public Transform? _allBrushes;
    public Transform? _topBrush;
    public Transform? _leftBrush;
    public Transform? _rightBrush;

    Vector3 _allBrushesOriginPosition;
    Vector3 _topBrushOriginPosition;
    Vector3 _leftBrushOriginPosition;
    Vector3 _rightBrushOriginPosition;
    bool _isWashing;

    protected override void Awake()
    {
        base.Awake();
        if (_allBrushes is not null) _allBrushesOriginPosition = _allBrushes.LocalPosition;
        if (_topBrush is not null) _topBrushOriginPosition = _topBrush.LocalPosition;
        if (_leftBrush is not null) _leftBrushOriginPosition = _leftBrush.LocalPosition;
        if (_rightBrush is not null) _rightBrushOriginPosition = _rightBrush.LocalPosition;
    }

    /// <summary>
    /// Buying a wash counts it at once, as buying a pump or a till does, so its kind's prices move to the next
    /// tier without waiting for the next load.
    /// </summary>
    public override void UpgradeLevel()
    {
        base.UpgradeLevel();
        if (_pLevel == 0 && GameController._pInstance is { } controller) controller._pNumOfCarWashesPurchased++;
    }

    public void PlayBrushAnimations()
    {
        if (!_isWashing)
        {
            _isWashing = true;
            StationEvents.OnWashing(this, true);
        }
        if (_brushAnimations is null) return;
        foreach (var player in _brushAnimations)
            if (player is not null && !player.IsPlaying) player.Play();
    }

    public void StopBrushAnimations()
    {
        if (_isWashing)
        {
            _isWashing = false;
            StationEvents.OnWashing(this, false);
        }
        if (_brushAnimations is not null)
            foreach (var player in _brushAnimations)
                if (player is not null && player.IsPlaying) player.Stop();
        ReturnToRest(_allBrushes, _allBrushesOriginPosition);
        ReturnToRest(_topBrush, _topBrushOriginPosition);
        ReturnToRest(_leftBrush, _leftBrushOriginPosition);
        ReturnToRest(_rightBrush, _rightBrushOriginPosition);
    }

    static void ReturnToRest(Transform? brush, Vector3 origin)
    {
        if (brush is not null) Tween.LocalMove(brush, origin, BRUSH_RETURN_SECONDS);
    }
}
