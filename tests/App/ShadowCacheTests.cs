/*
 * Steps a small scene through the engine and checks how much of the shadow map the cache wants
 * drawn after each frame. The constructor builds the car, its wheel and a static tree; Frame runs
 * the host once and hands the cache the sun's matrix, the static version and the movers. Each row
 * of Changes is one action on that scene, which the theory applies only after the cache has
 * settled.
 */
using System.Numerics;
using Forecourt.Desktop;
using Forecourt.Engine;
using Work = Forecourt.Desktop.ShadowCache.Work;

namespace Forecourt.App.Tests;

/// <summary>
/// The kept shadow map: drawn again in full when the sun's view or the scenery changes, the movers alone when a
/// car or customer moved, came, went or changed, and not at all while nothing that casts a shadow changed.
/// </summary>
[Collection(InProcess.Name)]
public sealed class ShadowCacheTests : IDisposable
{
    /// <summary>
    /// Made in a field initialiser, so the host exists before the constructor body creates any
    /// scene object.
    /// </summary>
    readonly HeadlessHost _host = new(1f / 60f);
    readonly ShadowCache _cache = new();
    readonly Matrix4x4 _sun = Matrix4x4.CreateOrthographic(80, 80, 1, 100);
    /// <summary>
    /// Null keeps the usual sun; a change sets it to give the cache another view from the next
    /// Frame on.
    /// </summary>
    Matrix4x4? _sunNext;
    // A car of two looks as the station's are (merged, one shown), with a wheel that spins and casts no shadow.
    readonly SceneObject _car, _red, _blue;
    readonly Transform _wheel;
    readonly MeshRenderer _tree;

    static readonly Material Red = new("Red", new Color(0.8f, 0.1f, 0.1f)), Blue = new("Blue", new Color(0.1f, 0.2f, 0.8f));

    public ShadowCacheTests()
    {
        _car = new SceneObject("Car");
        _red = Look("Red look", Red);
        _blue = Look("Blue look", Blue);
        _blue.SetActive(false);
        _wheel = MeshParts.Part(_car.Transform, "Wheel", Primitives.UnitCylinder, Blue, new Vector3(0.9f, 0.4f, 1.3f), new Vector3(0.7f, 0.3f, 0.7f)).Transform;
        // Lets one wheel serve two cases: spinning it must cost nothing, while turning its casting
        // on must redraw the movers.
        _wheel.SceneObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        _tree = MeshParts.Part(null, "Tree", Primitives.UnitCone, Red, new Vector3(20, 1, 20), new Vector3(2));
        _tree.IsStatic = true;
        _host.RunFrames(1);
    }

    /// <summary>
    /// Both looks are built from the same two boxes, so swapping them alters which object is shown
    /// but not the shape of the shadow.
    /// </summary>
    SceneObject Look(string name, Material paint)
    {
        var look = new SceneObject(name, _car.Transform);
        var parts = new MergedParts(look.Transform);
        parts.Add(Primitives.UnitBox, paint, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4f));
        parts.Add(Primitives.UnitBox, Blue, new Vector3(0, 1.2f, 0), new Vector3(1.6f, 0.5f, 2f));
        parts.Build();
        return look;
    }

    public void Dispose() => _host.Dispose();

    Work Frame()
    {
        _host.RunFrames(1);
        // Starts inside out, minimum above maximum, so the first point taken in replaces both. The
        // bounds themselves are not checked here.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        return _cache.Next(_sunNext ?? _sun, MeshRenderer.StaticVersion, ShadowCache.Movers(MeshRenderer.Visible, ref min, ref max));
    }

    /// <summary>
    /// The rows are static and belong to no instance, so each action is handed the test object
    /// whose scene it changes.
    /// </summary>
    public static TheoryData<string, Action<ShadowCacheTests>, Work> Changes => new()
    {
        { "nothing", _ => { }, Work.None },
        { "the car drives on", t => t._car.Transform.Position += new Vector3(0, 0, 0.1f), Work.Movers },
        { "the car turns", t => t._car.Transform.Rotation = Quat.Euler(0, 5, 0), Work.Movers },
        { "the car takes its other look", t => { t._red.SetActive(false); t._blue.SetActive(true); }, Work.Movers },
        { "the car goes back to its pool", t => t._car.SetActive(false), Work.Movers },
        { "a part turns casting", t => t._wheel.SceneObject.GetComponent<MeshRenderer>()!.CastShadows = true, Work.Movers },
        { "the wheel spins (it casts no shadow)", t => t._wheel.LocalRotation = Quat.Euler(30, 0, 0), Work.None },
        { "the scenery moves (it is static: never watched for moves)", t => t._tree.Transform.Position += Vector3.UnitX, Work.None },
        { "an area is bought (its scenery shows)", _ => MeshParts.Part(null, "Pump", Primitives.UnitBox, Red, Vector3.Zero, Vector3.One).IsStatic = true, Work.All },
        { "the camera moves, so the sun's view does", t => t._sunNext = Matrix4x4.CreateOrthographic(84, 84, 1, 100), Work.All },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_draws_again_only_what_changed(string change, Action<ShadowCacheTests> make, Work expected)
    {
        // An empty cache must ask for everything, then for nothing; only then can the next answer
        // be put down to the change alone.
        Assert.Equal(Work.All, Frame());
        Assert.Equal(Work.None, Frame());

        make(this);

        Assert.True(expected == Frame(), $"{change}: expected {expected}");
        // A change is answered once: the cache must have taken the new state as its own.
        Assert.Equal(Work.None, Frame());
    }

    [Fact]
    public void A_map_that_was_lost_is_drawn_whole_again()
    {
        // Fills the cache first, since an empty one would answer All even if Forget did nothing.
        Frame();
        _cache.Forget();

        Assert.Equal(Work.All, Frame());
    }
}
