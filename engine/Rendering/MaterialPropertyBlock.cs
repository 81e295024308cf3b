namespace Engine;

/// <summary>
/// Shader property values for one renderer that take the place of its material's, so many renderers can share one
/// material and still differ in colour or texture offset. A renderer copies a block in when it is set and out when it
/// is read, so one block can serve many renderers in turn.
/// </summary>
/// <remarks>Setting a property that is already there reuses its slot: a block reused every frame allocates nothing.</remarks>
public sealed class MaterialPropertyBlock
{
    private enum Kind : byte { Float, Color, Vector, Texture }

    private struct Entry
    {
        public string Name;
        public Kind Kind;
        public Vector4 Value;
        public Texture2D? Texture;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;

    /// <summary>True when the block holds no property.</summary>
    public bool isEmpty => _count == 0;

    /// <summary>The number of properties held.</summary>
    public int Count => _count;

    /// <summary>Sets a float, replacing any value of that name.</summary>
    public void SetFloat(string name, float value) => Set(name, Kind.Float, new Vector4(value, 0f, 0f, 0f), null);

    /// <summary>Sets a colour, replacing any value of that name.</summary>
    public void SetColor(string name, Color value) => Set(name, Kind.Color, new Vector4(value.r, value.g, value.b, value.a), null);

    /// <summary>Sets a vector, replacing any value of that name.</summary>
    public void SetVector(string name, Vector4 value) => Set(name, Kind.Vector, value, null);

    /// <summary>Sets a texture, replacing any value of that name.</summary>
    public void SetTexture(string name, Texture2D value) => Set(name, Kind.Texture, default, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Whether the block holds a value of that name.</summary>
    public bool HasProperty(string name) => IndexOf(name) >= 0;

    /// <summary>The float of that name; 0 when the block holds none.</summary>
    public float GetFloat(string name) => TryGetFloat(name, out float v) ? v : 0f;

    /// <summary>The colour of that name; clear (all zero) when the block holds none.</summary>
    public Color GetColor(string name) => TryGetColor(name, out Color c) ? c : Color.clear;

    /// <summary>The vector of that name; zero when the block holds none.</summary>
    public Vector4 GetVector(string name) => TryGetVector(name, out Vector4 v) ? v : Vector4.zero;

    /// <summary>The texture of that name, or null.</summary>
    public Texture2D? GetTexture(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _entries[i].Texture : null;
    }

    /// <summary>A float set with <see cref="SetFloat"/>.</summary>
    public bool TryGetFloat(string name, out float value)
    {
        int i = IndexOf(name);
        value = i >= 0 && _entries[i].Kind == Kind.Float ? _entries[i].Value.x : 0f;
        return i >= 0 && _entries[i].Kind == Kind.Float;
    }

    /// <summary>A colour set with <see cref="SetColor"/> or a vector set with <see cref="SetVector"/>, read as a colour.</summary>
    public bool TryGetColor(string name, out Color value)
    {
        int i = IndexOf(name);
        bool ok = i >= 0 && _entries[i].Kind is Kind.Color or Kind.Vector;
        Vector4 v = ok ? _entries[i].Value : default;
        value = new Color(v.x, v.y, v.z, v.w);
        return ok;
    }

    /// <summary>A vector set with <see cref="SetVector"/> or a colour set with <see cref="SetColor"/>, read as a vector.</summary>
    public bool TryGetVector(string name, out Vector4 value)
    {
        int i = IndexOf(name);
        bool ok = i >= 0 && _entries[i].Kind is Kind.Color or Kind.Vector;
        value = ok ? _entries[i].Value : default;
        return ok;
    }

    /// <summary>Removes every property (the slots are kept for reuse).</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++) _entries[i] = default;
        _count = 0;
    }

    /// <summary>Makes this block hold exactly the properties of <paramref name="other"/>.</summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        if (_entries.Length < other._count) _entries = new Entry[other._count];
        Array.Copy(other._entries, _entries, other._count);
        _count = other._count;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private void Set(string name, Kind kind, Vector4 value, Texture2D? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _entries.Length) Array.Resize(ref _entries, Math.Max(4, _count * 2));
            i = _count++;
        }
        _entries[i] = new Entry { Name = name, Kind = kind, Value = value, Texture = texture };
    }
}
