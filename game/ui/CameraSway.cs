using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// Lets a transform (a camera, or any decorative object) drift gently around where it started: it eases
/// towards a random point near its start in its local x-y plane, then picks the next one.
/// </summary>
public class CameraSway : Component
{
    /// <summary>Radius of the drift.</summary>
    public float _swayAmount = 0.3f;

    /// <summary>World units per second.</summary>
    public float _speed = 0.2f;

    /// <summary>Steepness of the easing; 0 is a plain smooth step.</summary>
    public float _easeAmount = 1f;

    Transform? _camTransform;
    Vector3 _originalPos;
    Vector3 _targetPosition;
    bool _hasSetRandomPosition;
    float _percentageBetweenPositions;

    protected override void OnEnable()
    {
        _camTransform = Transform;
        _originalPos = _targetPosition = _camTransform.LocalPosition;
    }

    protected override void Update()
    {
        if (_camTransform is null) return;
        if (!_hasSetRandomPosition)
        {
            _targetPosition = _originalPos + Rng.InsideUnitSphere * _swayAmount;
            _hasSetRandomPosition = true;
        }
        var current = _camTransform.LocalPosition;
        float distance = Vector3.Distance(current, _targetPosition);
        // Already there (no sway, or a point drawn on the spot): a paused frame would otherwise make 0 / 0.
        _percentageBetweenPositions = distance > 0f
            ? Mathf.Clamp01(_percentageBetweenPositions + Time.DeltaTime * _speed / distance)
            : 1f;
        float eased = Ease(_percentageBetweenPositions);
        var next = Vector3.Lerp(current, _targetPosition, eased);
        _camTransform.LocalPosition = next with { Z = _originalPos.Z };
        if (_percentageBetweenPositions >= 1f)
        {
            _percentageBetweenPositions = 0f;
            _hasSetRandomPosition = false;
        }
    }

    float Ease(float x)
    {
        float p = _easeAmount + 1f;
        float a = MathF.Pow(x, p);
        return a / (a + MathF.Pow(1f - x, p));
    }
}
