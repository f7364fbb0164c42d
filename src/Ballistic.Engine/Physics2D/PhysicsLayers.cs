namespace Ballistic.Engine;

/// <summary>
/// The 32 physics layers by name and the layer collision matrix. Layer 0 is "Default"; the scene
/// defines the others. Both go back to their defaults (only "Default", everything collides) for every new world.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly string[] s_names = new string[Count];
    // bit b of s_collides[a] set: layers a and b collide. Kept symmetric.
    private static readonly int[] s_collides = new int[Count];

    static PhysicsLayers() => Reset();

    [ResetOnNewWorld]
    internal static void Reset()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = DefaultName;
        Array.Fill(s_collides, -1);
    }

    /// <summary>
    /// Names a layer (index 1..31; 0 stays "Default"). Naming a layer again with the name it has changes nothing.
    /// A layer keeps the first name it was given and a name belongs to one layer: naming a layer that has another
    /// name, or with a name another layer has, is refused with a warning, as are an index out of range and an empty
    /// name. A new world clears every name.
    /// </summary>
    /// <returns>Whether the layer now has that name.</returns>
    public static bool Define(int index, string name)
    {
        if (index is <= 0 or >= Count || string.IsNullOrEmpty(name))
        {
            Debug.LogWarning("Physics layer " + index + " \"" + name + "\" cannot be defined; layers 1 to 31 take a non-empty name.");
            return false;
        }
        if (s_names[index] == name) return true;
        if (s_names[index].Length > 0)
        {
            Debug.LogWarning("Physics layer " + index + " is already \"" + s_names[index] + "\"; it is not renamed \"" + name + "\".");
            return false;
        }
        int other = NameToLayer(name);
        if (other >= 0)
        {
            Debug.LogWarning("Physics layer name \"" + name + "\" already belongs to layer " + other + "; layer " + index + " stays unnamed.");
            return false;
        }
        s_names[index] = name;
        return true;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : string.Empty;

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public static int GetCollisionMask(int layer) => layer is >= 0 and < Count ? s_collides[layer] : 0;

    internal static bool SetIgnore(int a, int b, bool ignore)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count)
        {
            Debug.LogWarning("Layer collision " + a + "/" + b + " is out of range (0 to 31).");
            return false;
        }
        int before = s_collides[a];
        if (ignore)
        {
            s_collides[a] &= ~(1 << b);
            s_collides[b] &= ~(1 << a);
        }
        else
        {
            s_collides[a] |= 1 << b;
            s_collides[b] |= 1 << a;
        }
        return before != s_collides[a];
    }

    internal static bool GetIgnore(int a, int b) =>
        a is >= 0 and < Count && b is >= 0 and < Count && (s_collides[a] & (1 << b)) == 0;
}
