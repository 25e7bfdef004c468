using System.Numerics;

/// <summary>
/// A car's body seen from above: a box on the ground with its centre, its facing and its half sizes across and
/// along. Cars stay on the ground and turn about the up axis only, so two bodies meet exactly when their
/// footprints do.
/// </summary>
public readonly struct Footprint
{
    public readonly Vector2 Centre, Forward, Right;
    public readonly float HalfWidth, HalfLength;

    /// <summary>Half the diagonal: no point of the box is farther from its centre.</summary>
    public readonly float Reach;

    public Footprint(Vector2 centre, Vector2 forward, float halfWidth, float halfLength)
    {
        Centre = centre;
        Forward = forward;
        Right = new Vector2(forward.Y, -forward.X);
        HalfWidth = halfWidth;
        HalfLength = halfLength;
        // Every car near another reads it, each step: worked out once per footprint.
        Reach = MathF.Sqrt(halfWidth * halfWidth + halfLength * halfLength);
    }

    /// <summary>A box <paramref name="size"/> (across, up, along) around <paramref name="centre"/>, turned to <paramref name="rotation"/> about the up axis.</summary>
    public static Footprint Of(Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Footprint(new Vector2(centre.X, centre.Z), Vector2.Normalize(new Vector2(forward.X, forward.Z)), size.X / 2, size.Z / 2);
    }

    /// <summary>The same box stretched <paramref name="by"/> out of its front.</summary>
    public Footprint LongerAhead(float by) => new(Centre + Forward * (by / 2), Forward, HalfWidth, HalfLength + by / 2);

    /// <summary>
    /// Boxes that meet by less than this do not count as overlapping: a car that slides along another's side
    /// must not be caught by the rounding of its own steps.
    /// </summary>
    public const float SKIN = 1e-4f;

    /// <summary>How deep the two boxes overlap (negative: how far apart they are along the axis that parts them most).</summary>
    public float Depth(in Footprint other) =>
        MathF.Min(MathF.Min(Overlap(Forward, other), Overlap(Right, other)), MathF.Min(Overlap(other.Forward, other), Overlap(other.Right, other)));

    /// <summary>
    /// How far this box can slide along <paramref name="direction"/> (a unit vector) before it overlaps
    /// <paramref name="other"/> (by more than <see cref="SKIN"/>): 0 when they overlap already, and
    /// <paramref name="range"/> when they do not meet within it. Separating axes with motion: on each of the four
    /// axes the boxes' shadows overlap for one stretch of the slide, and the boxes meet where all four stretches
    /// have begun.
    /// </summary>
    public float DistanceAlong(Vector2 direction, in Footprint other, float range)
    {
        float enter = 0f, exit = range;
        if (!Narrow(Forward, direction, other, ref enter, ref exit) || !Narrow(Right, direction, other, ref enter, ref exit) ||
            !Narrow(other.Forward, direction, other, ref enter, ref exit) || !Narrow(other.Right, direction, other, ref enter, ref exit))
            return range;
        return enter;
    }

    float ShadowRadius(Vector2 axis) => HalfWidth * MathF.Abs(Vector2.Dot(Right, axis)) + HalfLength * MathF.Abs(Vector2.Dot(Forward, axis));

    /// <summary>How much the two shadows on the axis overlap (negative: the gap between them).</summary>
    float Overlap(Vector2 axis, in Footprint other) =>
        ShadowRadius(axis) + other.ShadowRadius(axis) - MathF.Abs(Vector2.Dot(other.Centre - Centre, axis));

    /// <summary>Narrows [enter, exit] to the part of the slide in which the shadows overlap; false when nothing is left.</summary>
    bool Narrow(Vector2 axis, Vector2 direction, in Footprint other, ref float enter, ref float exit)
    {
        float reach = ShadowRadius(axis) + other.ShadowRadius(axis) - SKIN;
        float apart = Vector2.Dot(other.Centre - Centre, axis);
        float speed = Vector2.Dot(direction, axis);
        if (MathF.Abs(speed) < 1e-6f) return MathF.Abs(apart) < reach;
        float a = (apart - reach) / speed, b = (apart + reach) / speed;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return enter < exit;
    }
}
