using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A model put together from shapes, as <see cref="MeshParts.Part"/> does, but drawn merged: its parts are
/// gathered in the space of its root, and <see cref="Build"/> gives the root one child per material and shadow
/// setting, each with one renderer drawing all of that look's parts at once. For a rigid model (one that moves,
/// turns, scales, hides and changes colour only as a whole); a part that does any of these on its own stays a
/// <see cref="MeshParts.Part"/> of its own.
/// </summary>
public sealed class MergedParts
{
    readonly Transform _root;
    readonly List<(Material Material, bool CastShadows, List<MeshMerger> Mergers)> _looks = new();

    public MergedParts(Transform root) => _root = root;

    /// <summary>A part at <paramref name="position"/> and <paramref name="scale"/> in the root's space, turned by <paramref name="euler"/> degrees.</summary>
    public void Add(Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default, bool castShadows = true)
    {
        var rotation = euler == default ? Quaternion.Identity : Quat.Euler(euler);
        var transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        int look = _looks.FindIndex(l => l.Material == material && l.CastShadows == castShadows);
        if (look < 0)
        {
            _looks.Add((material, castShadows, new List<MeshMerger>()));
            look = _looks.Count - 1;
        }
        MeshMerger.AppendTo(_looks[look].Mergers, mesh, transform);
    }

    /// <summary>Makes the renderers (in the order their materials were first added) and returns them; the parts added so far are then spent.</summary>
    public List<MeshRenderer> Build()
    {
        var renderers = new List<MeshRenderer>();
        foreach (var (material, castShadows, mergers) in _looks)
        {
            string name = castShadows ? material.Name : material.Name + " (no shadow)";
            foreach (var merger in mergers)
            {
                var r = MeshParts.Part(_root, name, merger.ToMesh(_root.Name + " " + name), material, Vector3.Zero, Vector3.One);
                r.CastShadows = castShadows;
                renderers.Add(r);
            }
        }
        _looks.Clear();
        return renderers;
    }
}
