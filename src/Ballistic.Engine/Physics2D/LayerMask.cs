/*
 * Wraps an int as a set of layers and converts implicitly both ways, so it can be passed as the
 * layerMask of Physics2D queries. Names are looked up in PhysicsLayers at the time of the call, so
 * a mask built before a layer is defined lacks that layer.
 */
namespace Ballistic.Engine;

/// <summary>A set of physics layers as a bit mask (bit n = layer n).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; names that are not defined add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = PhysicsLayers.NameToLayer(n);
            // An unknown name gives -1, and C# keeps only the low five bits of a shift count, so
            // unchecked it would set bit 31. Layers 0 and 3 give 1 | 8 = 9.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int NameToLayer(string layerName) => PhysicsLayers.NameToLayer(layerName);

    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    /// <summary>
    /// The range test must come first: 1 &lt;&lt; 32 wraps to bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < PhysicsLayers.Count && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
