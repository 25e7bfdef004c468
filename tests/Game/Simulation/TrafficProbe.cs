using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>
/// Watches a station run step by step for cars driving through each other or through the station's solid
/// parts: every car's body collider box against every other's, and against the footprints of the pillars,
/// pump islands, walls, posts and planters. Works on the ground plane: cars stay on it and turn about the up
/// axis only. An overlap that lasts several steps counts once as a crossing, and every step it lasts counts.
/// </summary>
sealed class TrafficProbe
{
    /// <summary>The scenery parts a car must not enter, by the names the station's models give them.</summary>
    static readonly HashSet<string> SolidNames =
        ["Pillar", "Island", "Bollard front", "Bollard back", "Pump body", "Post", "Box", "Back wall", "Side wall", "Front wall", "Trunk", "Sign leg"];

    // Deeper than this counts: boxes that only touch do not.
    const float Penetration = 1e-3f;

    readonly StationRun _run;
    readonly List<(string Name, Box Box)> _solids = new();
    readonly HashSet<(Car, Car)> _touchingCars = new();
    readonly HashSet<(Car, int)> _touchingSolids = new();
    readonly List<(Car Car, Box Body)> _bodies = new();

    public int CarCrossings, CarOverlapSteps, SolidCrossings, SolidOverlapSteps;
    /// <summary>Crossings where one of the two cars was leaving a pump or the wash lane.</summary>
    public int LeavingCarCrossings;
    public float ClosestCentres = float.PositiveInfinity, ClosestLeavingCentres = float.PositiveInfinity;
    public readonly List<string> Examples = new();

    public TrafficProbe(StationRun run)
    {
        _run = run;
        foreach (var renderer in run.Parts.Controller.SceneObject.Scene!.RootObjects.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()))
            if (SolidNames.Contains(renderer.Name) && renderer.SceneObject.ActiveInHierarchy)
                _solids.Add((renderer.Transform.Parent?.Name + "/" + renderer.Name, Box.Of(renderer.Transform, Vector3.Zero, Vector3.One)));
    }

    public int Solids => _solids.Count;

    /// <summary>Looks at the station as the last step left it.</summary>
    public void Check()
    {
        _bodies.Clear();
        foreach (var car in _run.Cars)
        {
            var body = car.SceneObject.GetComponentsInChildren<BoxCollider>().Single(c => !c.IsTrigger);
            _bodies.Add((car, Box.Of(body.Transform, body.Center, body.Size)));
        }

        bool carOverlap = false, solidOverlap = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var (a, boxA) = _bodies[i];
            for (int j = i + 1; j < _bodies.Count; j++)
            {
                var (b, boxB) = _bodies[j];
                var pair = a.GetHashCode() < b.GetHashCode() ? (a, b) : (b, a);
                if (!boxA.Overlaps(boxB))
                {
                    _touchingCars.Remove(pair);
                    continue;
                }
                carOverlap = true;
                float apart = Vector2.Distance(boxA.Centre, boxB.Centre);
                ClosestCentres = MathF.Min(ClosestCentres, apart);
                if (IsLeaving(a) != IsLeaving(b)) ClosestLeavingCentres = MathF.Min(ClosestLeavingCentres, apart);
                if (!_touchingCars.Add(pair)) continue;
                CarCrossings++;
                if (IsLeaving(a) || IsLeaving(b)) LeavingCarCrossings++;
                Note($"{Time.Elapsed:0.00}s: {Describe(a)} through {Describe(b)}");
            }
            for (int s = 0; s < _solids.Count; s++)
            {
                if (!boxA.Overlaps(_solids[s].Box))
                {
                    _touchingSolids.Remove((a, s));
                    continue;
                }
                solidOverlap = true;
                if (!_touchingSolids.Add((a, s))) continue;
                SolidCrossings++;
                Note($"{Time.Elapsed:0.00}s: {Describe(a)} into {_solids[s].Name} at {_solids[s].Box.Centre}");
            }
        }
        // A car back in its pool ends its overlaps.
        _touchingCars.RemoveWhere(p => !p.Item1.SceneObject.ActiveSelf || !p.Item2.SceneObject.ActiveSelf);
        _touchingSolids.RemoveWhere(p => !p.Item1.SceneObject.ActiveSelf);
        if (carOverlap) CarOverlapSteps++;
        if (solidOverlap) SolidOverlapSteps++;
    }

    public override string ToString() =>
        $"{CarCrossings} crossings of cars ({LeavingCarCrossings} by a car leaving a pump or the wash lane) over {CarOverlapSteps} steps, " +
        $"closest centres {ClosestCentres:0.00} ({ClosestLeavingCentres:0.00} between a leaving car and another); {SolidCrossings} entries into solids over {SolidOverlapSteps} steps" +
        (Examples.Count > 0 ? "; first: " + string.Join("; ", Examples) : "");

    void Note(string what)
    {
        if (Examples.Count < 8) Examples.Add(what);
    }

    static bool IsLeaving(Car car) => car._pCurrentJob is JobExitGasStation || (car._pCurrentJob is JobExitScene && car._pCurrentArea is not null);

    static string Describe(Car car) =>
        $"{car.Name} ({car._pCurrentJob?.GetType().Name ?? "parked"} of {car._pCurrentArea?.Name ?? "the road"}) at ({car.Transform.Position.X:0.0}, {car.Transform.Position.Z:0.0})";

    /// <summary>A box seen from above: its centre, its two ground axes and its half sizes along them.</summary>
    readonly record struct Box(Vector2 Centre, Vector2 AxisX, Vector2 AxisZ, Vector2 Half)
    {
        public static Box Of(Transform t, Vector3 centre, Vector3 size)
        {
            var c = t.TransformPoint(centre);
            var x = Vector3.Transform(Vector3.UnitX, t.Rotation);
            var z = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            var half = size * Vector3.Abs(t.LossyScale) / 2;
            return new Box(new(c.X, c.Z), Vector2.Normalize(new(x.X, x.Z)), Vector2.Normalize(new(z.X, z.Z)), new(half.X, half.Z));
        }

        public bool Overlaps(Box o) =>
            Apart(AxisX, o) < -Penetration && Apart(AxisZ, o) < -Penetration && o.Apart(o.AxisX, this) < -Penetration && o.Apart(o.AxisZ, this) < -Penetration;

        /// <summary>How far apart the two boxes' shadows on the axis are (negative: they overlap by that much).</summary>
        float Apart(Vector2 axis, Box o) => MathF.Abs(Vector2.Dot(o.Centre - Centre, axis)) - Reach(axis) - o.Reach(axis);

        float Reach(Vector2 axis) => MathF.Abs(Vector2.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector2.Dot(AxisZ, axis)) * Half.Y;
    }
}
