namespace Engine;

/// <summary>
/// The project's layer and tag names: 32 numbered layers, of which 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water" and 5 "UI" are built in, and the tags objects may carry besides "Untagged"; and the ordered sorting
/// layers canvases draw by, of which the first is always "Default". Immutable; a world holds one
/// (<see cref="World.TagsAndLayers"/>), loaded by the host at start from the project-settings file in the catalogue.
/// </summary>
public sealed class TagsAndLayers
{
    /// <summary>The number of layers.</summary>
    public const int LayerCount = 32;

    private static readonly (int Number, string Name)[] BuiltInLayers =
    {
        (0, "Default"),
        (1, "TransparentFX"),
        (2, "Ignore Raycast"),
        (4, "Water"),
        (5, "UI"),
    };

    private readonly string[] _layerNames;
    private readonly Dictionary<string, int> _layerByName;
    private readonly HashSet<string> _tags;

    /// <summary>The name of the first sorting layer, which every project has.</summary>
    public const string DefaultSortingLayer = "Default";

    private TagsAndLayers(string[] layerNames, IEnumerable<string> tags, string[] sortingLayers)
    {
        SortingLayers = sortingLayers;
        _layerNames = layerNames;
        _layerByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < LayerCount; i++)
        {
            if (_layerNames[i].Length > 0) _layerByName[_layerNames[i]] = i;
        }
        _tags = new HashSet<string>(tags, StringComparer.Ordinal) { GameObject.Untagged };
        Tags = _tags.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Only the built-in layers and the tag "Untagged".</summary>
    public static TagsAndLayers BuiltIn { get; } = Create(Array.Empty<(int, string)>(), Array.Empty<string>());

    /// <summary>The sorting layers from back to front; a layer's index is its id, so canvases of a later one draw over earlier ones.</summary>
    public IReadOnlyList<string> SortingLayers { get; }

    /// <summary>Whether the layer number belongs to a built-in layer, which the project cannot rename.</summary>
    public static bool IsBuiltInLayer(int number) => Array.Exists(BuiltInLayers, l => l.Number == number);

    /// <summary>
    /// The built-in layers plus the project's own layers and tags, and the sorting layers after "Default".
    /// </summary>
    /// <exception cref="ArgumentException">A layer number outside 0 to 31 or of a built-in layer, a number or name
    /// given twice, an empty name, an empty or repeated tag, or an empty or repeated sorting layer.</exception>
    public static TagsAndLayers Create(IEnumerable<(int Number, string Name)> projectLayers, IEnumerable<string> projectTags,
        IEnumerable<string>? sortingLayers = null)
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        foreach ((int n, string name) in BuiltInLayers) names[n] = name;
        var seen = new HashSet<string>(BuiltInLayers.Select(l => l.Name), StringComparer.Ordinal);
        foreach ((int number, string name) in projectLayers)
        {
            if (number < 0 || number >= LayerCount) throw new ArgumentException($"layer \"{name}\" has number {number}, outside 0 to {LayerCount - 1}");
            if (IsBuiltInLayer(number)) throw new ArgumentException($"layer number {number} is the built-in layer \"{names[number]}\", not \"{name}\"");
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"layer number {number} has an empty name");
            if (names[number].Length > 0) throw new ArgumentException($"layer number {number} is given twice (\"{names[number]}\" and \"{name}\")");
            if (!seen.Add(name)) throw new ArgumentException($"layer name \"{name}\" is given twice");
            names[number] = name;
        }
        var tags = new HashSet<string>(StringComparer.Ordinal);
        foreach (string tag in projectTags)
        {
            if (string.IsNullOrWhiteSpace(tag)) throw new ArgumentException("a tag is empty");
            if (tag == GameObject.Untagged) continue;
            if (!tags.Add(tag)) throw new ArgumentException($"tag \"{tag}\" is given twice");
        }
        var sorting = new List<string> { DefaultSortingLayer };
        foreach (string layer in sortingLayers ?? Array.Empty<string>())
        {
            if (string.IsNullOrWhiteSpace(layer)) throw new ArgumentException("a sorting layer has an empty name");
            if (sorting.Contains(layer)) throw new ArgumentException($"sorting layer \"{layer}\" is given twice (\"{DefaultSortingLayer}\" always comes first)");
            sorting.Add(layer);
        }
        return new TagsAndLayers(names, tags, sorting.ToArray());
    }

    /// <summary>Every defined tag, "Untagged" included, in ordinal order.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>The layer number of a name; -1 when no layer has that name.</summary>
    public int NameToLayer(string? name) => name is not null && _layerByName.TryGetValue(name, out int n) ? n : -1;

    /// <summary>The name of a layer number; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public string LayerToName(int layer) => layer >= 0 && layer < LayerCount ? _layerNames[layer] : string.Empty;

    /// <summary>Whether objects may carry the tag.</summary>
    public bool IsTagDefined(string? tag) => tag is not null && _tags.Contains(tag);
}
