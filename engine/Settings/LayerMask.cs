namespace Engine;

/// <summary>
/// A set of layers as a bit mask (bit n for layer n), and the look-ups between layer names and numbers in the running
/// world's layer table (the built-in layers alone when no world runs).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The mask's bits.</summary>
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    private static TagsAndLayers Table => World.Current?.TagsAndLayers ?? TagsAndLayers.BuiltIn;

    /// <summary>The layer number of a name; -1 when the project defines no layer of that name.</summary>
    public static int NameToLayer(string layerName) => Table.NameToLayer(layerName);

    /// <summary>The name of a layer number; empty when the layer is unnamed or the number is outside 0 to 31.</summary>
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>The mask of the named layers; names of no layer add nothing.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        if (layerNames is null) return 0;
        TagsAndLayers table = Table;
        int mask = 0;
        foreach (string name in layerNames)
        {
            int n = table.NameToLayer(name);
            if (n >= 0) mask |= 1 << n;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
