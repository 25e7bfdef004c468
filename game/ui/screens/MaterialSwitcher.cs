using Forecourt.Engine;

/// <summary>Gives a renderer one of its materials, chosen at random, each time the object is enabled (a pooled car's paint).</summary>
public class MaterialSwitcher : Component
{
    public const string DEBUG_LOG_PREFIX = "[MaterialSwitcher] ";

    public MeshRenderer? _renderer;
    public Material[]? _materials;

    protected override void OnEnable()
    {
        if (_renderer is null || _materials is not { Length: > 0 } materials) return;
        _renderer.Material = materials[Rng.Range(0, materials.Length)];
    }
}
