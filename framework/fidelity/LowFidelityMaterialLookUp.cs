using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>The designers' table of cheaper materials: for each normal material, the one to use in low fidelity.</summary>
public class LowFidelityMaterialLookUp : KeltraScriptableSingleton<LowFidelityMaterialLookUp>
{
    public const string LOG_TAG = "[LowFidelityMaterialLookUp] ";

    [Serializable]
    public sealed class Row
    {
        public Material? _normalMaterial;
        public Material? _loFiMaterial;
    }

    public Row[]? _rows;

    Dictionary<Material, Material?>? _dict;

    protected override void Initialise()
    {
        base.Initialise();
        Init();
    }

    /// <summary>
    /// Builds the map. A second row for the same normal material is left out with a warning (the first wins,
    /// as the slow search would find it); rows without a normal material are left out.
    /// </summary>
    public void Init()
    {
        var rows = _rows ?? [];
        _dict = new Dictionary<Material, Material?>(rows.Length, ReferenceEqualityComparer.Instance);
        foreach (var row in rows)
        {
            if (row?._normalMaterial is not { } normal) continue;
            if (!_dict.TryAdd(normal, row._loFiMaterial))
                Log.Warning(LOG_TAG + "A second row for " + normal + " is ignored; the first one is used", this);
        }
    }

    public Material? GetLowFidelityMaterial(Material? normalMaterial)
    {
        if (normalMaterial is null) return null;
        return _dict is not null ? GetLoFiMaterial_Fast(normalMaterial) : GetLoFiMaterial_Slow(normalMaterial);
    }

    public Material? GetLoFiMaterial_Fast(Material normalMaterial) =>
        _dict is not null && _dict.TryGetValue(normalMaterial, out var lowFi) ? lowFi : null;

    public Material? GetLoFiMaterial_Slow(Material normalMaterial)
    {
        foreach (var row in _rows ?? [])
            if (row is not null && ReferenceEquals(row._normalMaterial, normalMaterial)) return row._loFiMaterial;
        return null;
    }
}
