using System.Numerics;

namespace AmbitPathfinding;

/// <summary>
/// A turn boundary in the ground plane, points given as (x, z). An agent coming from the approach side
/// has passed the boundary once it is on the other side.
/// </summary>
public readonly struct Line
{
    // Stands in for an infinite gradient so vertical lines need no special case.
    const float _verticalLineGradient = 1e5f;

    readonly float _gradient;
    readonly float _y_intercept;
    readonly Vector2 _pointOnLine_1;
    readonly Vector2 _pointOnLine_2;
    readonly float _gradientPerpendicular;
    readonly bool _approachSide;

    public Line(Vector2 pointOnLine, Vector2 pointPerpendicularToLine)
    {
        float dx = pointOnLine.X - pointPerpendicularToLine.X;
        _gradientPerpendicular = dx == 0f ? _verticalLineGradient : (pointOnLine.Y - pointPerpendicularToLine.Y) / dx;
        _gradient = _gradientPerpendicular == 0f ? _verticalLineGradient : -1f / _gradientPerpendicular;
        _y_intercept = pointOnLine.Y - _gradient * pointOnLine.X;
        _pointOnLine_1 = pointOnLine;
        _pointOnLine_2 = pointOnLine + new Vector2(1f, _gradient);
        _approachSide = GetSide(pointPerpendicularToLine);
    }

    public bool GetSide(Vector2 p) =>
        (p.X - _pointOnLine_1.X) * (_pointOnLine_2.Y - _pointOnLine_1.Y) > (p.Y - _pointOnLine_1.Y) * (_pointOnLine_2.X - _pointOnLine_1.X);

    public bool HasCrossedLine(Vector2 p) => GetSide(p) != _approachSide;

    public float DistanceFromPoint(Vector2 p)
    {
        float yInterceptPerpendicular = p.Y - _gradientPerpendicular * p.X;
        float intersectX = (yInterceptPerpendicular - _y_intercept) / (_gradient - _gradientPerpendicular);
        float intersectY = _gradient * intersectX + _y_intercept;
        return Vector2.Distance(p, new Vector2(intersectX, intersectY));
    }
}
