namespace Engine;

/// <summary>The running world's sorting layers, back to front; a layer's id is its place in the list.</summary>
public static class SortingLayer
{
    private static IReadOnlyList<string> Layers => (World.Current?.TagsAndLayers ?? TagsAndLayers.BuiltIn).SortingLayers;

    /// <summary>How many sorting layers the project defines, "Default" included.</summary>
    public static int layerCount => Layers.Count;

    /// <summary>The id of the layer at <paramref name="index"/> of the list; -1 outside it.</summary>
    public static int IdAt(int index) => index >= 0 && index < Layers.Count ? index : -1;

    /// <summary>The id of the named layer; -1 when the project has no layer of that name.</summary>
    public static int NameToID(string? name)
    {
        IReadOnlyList<string> layers = Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            if (string.Equals(layers[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of the layer with that id; empty for an unknown id.</summary>
    public static string IDToName(int id) => id >= 0 && id < Layers.Count ? Layers[id] : string.Empty;
}
