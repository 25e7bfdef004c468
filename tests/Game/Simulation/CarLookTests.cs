using System.Numerics;
using Forecourt.Engine;
using Forecourt.Game.Tests.Fixtures;

namespace Forecourt.Game.Tests.Simulation;

/// <summary>A car's looks, each merged into one renderer per material: its own paint kept, drawn where the car drives.</summary>
public sealed class CarLookTests : IDisposable
{
    readonly GameHost _game = new(frameTime: StationRun.Frame);

    public void Dispose() => _game.Dispose();

    static Car BuildCar() => StationMovers.BuildCar(9f, 10f, 4f, 40f, 0.5f, 1.5f).GetComponent<Car>()!;

    static List<MeshRenderer> Renderers(SceneObject look) => [.. look.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];

    [Fact]
    public void Each_look_has_its_own_paint_tyres_and_lights_in_one_renderer_per_material()
    {
        var car = BuildCar();
        var looks = car._variants.Concat(car._heroCars).ToList();
        Material[] paints = [.. StationPalette.CarPaints.Take(car._variants.Length), StationPalette.Gold, StationPalette.HeroPurple];

        for (int i = 0; i < looks.Count; i++)
        {
            var renderers = Renderers(looks[i]);
            var name = looks[i].Name;
            Assert.Equal(renderers.Count, renderers.Select(r => (r.Material, r.CastShadows)).Distinct().Count());
            Assert.Contains(renderers, r => r.Material == paints[i] && r.CastShadows);
            // Tyres (chrome on the golden car) and headlights cast no shadow, as the lone parts did not.
            Assert.Contains(renderers, r => (r.Material == StationPalette.Tyre || r.Material == StationPalette.Chrome) && !r.CastShadows);
            Assert.Contains(renderers, r => r.Material == StationPalette.Headlight && !r.CastShadows);
            Assert.True(renderers.Count <= 6, $"{name}: {renderers.Count} renderers");
        }
        // Two looks never share a merged mesh: each is its own shape.
        var meshes = looks.SelectMany(Renderers).Select(r => r.Mesh).ToList();
        Assert.Equal(meshes.Count, meshes.Distinct().Count());
    }

    [Fact]
    public void A_car_draws_its_look_where_it_has_driven_to()
    {
        var car = BuildCar();
        _game.Host.RunFrames(1);
        car.Transform.SetPositionAndRotation(new Vector3(30, 0, -12), Quat.Euler(0, 90, 0));
        _game.Host.RunFrames(1);

        foreach (var r in Renderers(car._variants[0]))
        {
            Assert.True(r.TryGetWorldBounds(out var centre, out float radius));
            Assert.True(Vector2.Distance(new Vector2(30, -12), new Vector2(centre.X, centre.Z)) < 2.5f, $"{r.Name} drawn at {centre}");
            Assert.InRange(radius, 0.1f, 3f);
        }
        // Turned to face +x, its headlights are ahead of it along x.
        var lights = Renderers(car._variants[0]).Single(r => r.Material == StationPalette.Headlight);
        Assert.True(lights.TryGetWorldBounds(out var at, out _));
        Assert.InRange(at.X, 31.5f, 32.5f);
    }
}
