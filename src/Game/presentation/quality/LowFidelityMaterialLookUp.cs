using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>
/// The table of cheaper materials for low-fidelity devices: one row per normal material. The lookup map is built
/// when the singleton is found; a normal material listed twice keeps its first row, with a warning.
/// </summary>
public class LowFidelityMaterialLookUp : KelvorScriptableSingleton<LowFidelityMaterialLookUp>
{
    private const string LOG_TAG = "[LowFidelityMaterialLookUp] ";

    [Serializable]
    public class Row
    {
        [Serialized] internal Material? _normalMaterial;
        [Serialized] internal Material? _loFiMaterial;

        public Row() { }

        public Row(Material normalMaterial, Material loFiMaterial)
        {
            _normalMaterial = normalMaterial;
            _loFiMaterial = loFiMaterial;
        }
    }

    [Serialized] internal Row[] _rows = Array.Empty<Row>();

    internal Dictionary<Material, Material?>? _dict;

    protected override void Initialise()
    {
        base.Initialise();
        var dict = new Dictionary<Material, Material?>();
        foreach (var row in _rows)
        {
            if (row?._normalMaterial == null) continue;
            if (!dict.TryAdd(row._normalMaterial!, row._loFiMaterial))
                Log.Warning(LOG_TAG + "The material '" + row._normalMaterial!.Name + "' has more than one row; the first counts", this);
        }
        _dict = dict;
    }

    /// <summary>The cheaper material for <paramref name="material"/>, or null when it has no row (or there is no material).</summary>
    public Material? GetLowFidelityMaterial(Material? material)
    {
        if (material == null) return null;
        if (_dict is not null) return _dict.TryGetValue(material!, out var loFi) ? loFi : null;
        foreach (var row in _rows)
            if (row is not null && row._normalMaterial == material) return row._loFiMaterial;
        return null;
    }
}
