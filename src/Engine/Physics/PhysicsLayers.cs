namespace Pravok.Engine.Physics;

/// <summary>
/// Names of the 32 physics layers. Layer 0 is "Default"; content names the others. Names belong to the authored
/// data, so an engine reset keeps them.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    private static readonly string[] s_names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = string.Empty;
        names[0] = "Default";
        return names;
    }

    /// <summary>Names a layer; an empty or null name leaves it unnamed.</summary>
    public static void SetName(int layer, string? name)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer must be 0 to 31.");
        s_names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer's name, or "" for an unnamed layer or a number outside 0-31.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < Count ? s_names[layer] : string.Empty;

    /// <summary>The lowest layer with this name (case-sensitive), or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
