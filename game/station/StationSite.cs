using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// What the station's layout hands its services (<see cref="StationServices.Make"/>): the hero cars' interval, the
/// view the input controller moves and frames, and the pools' templates and sizes. The areas the game controller
/// runs are in the <see cref="StationParts"/>. An empty site (as the economy tests use) gets the same services
/// with nothing to run: no road, no camera, no pools.
/// </summary>
public sealed class StationSite
{
    public float HeroCarInterval;
    /// <summary>How far along the road, from where cars appear, the traffic already reaches when the station opens; 0 starts with an empty road.</summary>
    public float StartTrafficReach;
    /// <summary>A station never played before opens with a car already parked at its first pump, its customer getting out.</summary>
    public bool ParkCarOnFreshStart;
    public StationView? View;
    public StationPool[] Pools = [];
}

/// <summary>The camera the input controller moves: its rig, where it may look, the ground's edge, and what its first view frames.</summary>
public sealed record StationView(
    Transform CameraRig, Vector2 ForecourtMin, Vector2 ForecourtMax, Vector2 WorldMin, Vector2 WorldMax,
    Vector3[] FramedPoints, RectTransform[] FramedRects);

/// <summary>A pool of the station: its key, the template its instances copy, and how many it holds.</summary>
public readonly record struct StationPool(ePooledObjects Key, string Template, int Count);
