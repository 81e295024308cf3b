using Engine;

namespace ContentBuilder.Creatures;

/// <summary>A bone of a generated skeleton: its name, its parent's index (-1 for the top bone) and its place in the model's space.</summary>
public sealed record Bone(string Name, int Parent, Vector3 Position);

/// <summary>
/// A bone hierarchy in its rest pose. Every bone rests unrotated, so a bone's local position is the difference of
/// its place and its parent's, and its bind pose is the plain translation back from its place.
/// </summary>
public sealed class Skeleton
{
    private readonly List<Bone> _bones = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>The bones, parents before their children.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Adds a bone under <paramref name="parent"/> (null for the top bone).</summary>
    public int Add(string name, string? parent, Vector3 position)
    {
        if (_index.ContainsKey(name)) throw new InvalidOperationException($"two bones are named '{name}'");
        int p = parent is null ? -1 : IndexOf(parent);
        _index[name] = _bones.Count;
        _bones.Add(new Bone(name, p, position));
        return _bones.Count - 1;
    }

    /// <summary>The index of a bone; throws for a name the skeleton lacks.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : throw new KeyNotFoundException($"the skeleton has no bone '{name}'");

    /// <summary>Whether the skeleton has a bone of that name.</summary>
    public bool Has(string name) => _index.ContainsKey(name);

    /// <summary>The bone of that name.</summary>
    public Bone this[string name] => _bones[IndexOf(name)];

    /// <summary>A bone's position relative to its parent.</summary>
    public Vector3 LocalPosition(int bone)
    {
        Bone b = _bones[bone];
        return b.Parent < 0 ? b.Position : b.Position - _bones[b.Parent].Position;
    }

    /// <summary>A bone's path below the skeleton's root object, names joined by "/" as a transform's find takes them.</summary>
    public string PathOf(int bone)
    {
        Bone b = _bones[bone];
        return b.Parent < 0 ? b.Name : PathOf(b.Parent) + "/" + b.Name;
    }

    /// <summary>The path of the bone of that name.</summary>
    public string PathOf(string name) => PathOf(IndexOf(name));

    /// <summary>The bones directly under a bone.</summary>
    public IEnumerable<int> ChildrenOf(int bone)
    {
        for (int i = 0; i < _bones.Count; i++) if (_bones[i].Parent == bone) yield return i;
    }
}
