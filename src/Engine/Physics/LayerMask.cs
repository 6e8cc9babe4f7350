/*
 * Wraps one int whose bits are layer numbers, leaves name lookups to PhysicsLayers, and compares,
 * hashes and prints by that raw int.
 */
namespace Pravok.Engine.Physics;

/// <summary>A set of physics layers as a 32-bit mask (bit n for layer n); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { readonly get; set; }

    /// <summary>
    /// The range check comes first because C# uses only the low five bits of an int shift count, so
    /// layer 32 would test bit 0. Comparing with != 0 keeps layer 31, the sign bit, working.
    /// </summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    public static int NameToLayer(string? name) => PhysicsLayers.NameToLayer(name);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = PhysicsLayers.NameToLayer(name);
            // Layers 0 and 3 give 1 | 8 = 9; a negative layer must be skipped, since 1 << -1 would
            // set bit 31.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    /// <summary>
    /// Signed output: a mask holding layer 31 prints as a negative number.
    /// </summary>
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
