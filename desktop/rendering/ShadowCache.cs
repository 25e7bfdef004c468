using System.Numerics;
using Forecourt.Engine;

namespace Forecourt.Desktop;

/// <summary>
/// Decides how much of the shadow map a frame draws again. The map is kept in two layers: the static scenery's
/// depth, drawn only when the sun's view or the scenery changed (the camera moved, an area was bought), and a
/// copy of it with the moving casters drawn over, made again only when one of them moved, came, went or changed.
/// A still frame (nothing casting moved, the camera still) draws no shadows at all.
/// </summary>
public sealed class ShadowCache
{
    /// <summary>What the frame must draw: nothing, the movers over the kept scenery, or both layers.</summary>
    public enum Work { None, Movers, All }

    /// <summary>
    /// What the moving casters look like to the sun: equal states draw the same map. <paramref name="LatestMove"/>
    /// is the newest <see cref="Engine.Transform.Version"/> among them, <paramref name="Renderers"/> the
    /// renderers' <see cref="Engine.MeshRenderer.Version"/>, <paramref name="MeshEdits"/> the sum of their meshes'
    /// versions (see <see cref="Movers"/>).
    /// </summary>
    public readonly record struct MoverState(long LatestMove, int Renderers, int MeshEdits);

    Matrix4x4 _lightViewProjection;
    int _staticVersion;
    MoverState _movers;
    bool _valid;

    /// <summary>The work for this frame's sun view, static scenery and movers; remembers them as drawn.</summary>
    public Work Next(in Matrix4x4 lightViewProjection, int staticVersion, MoverState movers)
    {
        if (!_valid || lightViewProjection != _lightViewProjection || staticVersion != _staticVersion)
        {
            _valid = true;
            _lightViewProjection = lightViewProjection;
            _staticVersion = staticVersion;
            _movers = movers;
            return Work.All;
        }
        if (movers == _movers) return Work.None;
        _movers = movers;
        return Work.Movers;
    }

    /// <summary>
    /// The state of the moving (not static) shadow casters among <paramref name="renderers"/>, growing the box
    /// <paramref name="min"/>..<paramref name="max"/> round each of them.
    /// </summary>
    public static MoverState Movers(IReadOnlyList<MeshRenderer> renderers, ref Vector3 min, ref Vector3 max)
    {
        long latestMove = 0;
        int meshEdits = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic || !r.CastShadows || !r.TryGetWorldBounds(out var c, out float rad)) continue;
            min = Vector3.Min(min, c - new Vector3(rad));
            max = Vector3.Max(max, c + new Vector3(rad));
            latestMove = Math.Max(latestMove, r.Transform.Version);
            meshEdits += r.Mesh!.Version;
        }
        return new MoverState(latestMove, MeshRenderer.Version, meshEdits);
    }

    /// <summary>The kept map is gone (its target was made again, or a frame went without shadows): the next frame draws it all.</summary>
    public void Forget() => _valid = false;
}
