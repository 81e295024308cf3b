namespace Engine;

/// <summary>A shader with named properties (colours, floats, integers, vectors, textures).</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, object> _props = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    public Material(Material source) : this(source.shader)
    {
        CopyPropertiesFromMaterial(source);
        hideFlags = source.hideFlags;
        globalIlluminationFlags = source.globalIlluminationFlags;
    }

    public Shader shader { get; set; }
    public int hideFlags { get; set; }
    public int globalIlluminationFlags { get; set; }
    public int renderQueue { get; set; } = -1;

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public bool HasProperty(string propertyName) => _props.ContainsKey(propertyName);

    public void SetInt(string n, int v) => Set(n, v);
    public void SetFloat(string n, float v) => Set(n, v);
    public void SetColor(string n, Color v) => Set(n, v);
    public void SetVector(string n, Vector4 v) => Set(n, v);

    /// <summary>
    /// A value property: a new one is stored, one of the same type already there is overwritten where it is, so
    /// changing a colour every few frames (an animal's halo) makes no garbage. Each material owns its stored values.
    /// </summary>
    private void Set<T>(string n, T v) where T : struct
    {
        if (_props.TryGetValue(n, out object? held) && held is T) System.Runtime.CompilerServices.Unsafe.Unbox<T>(held) = v;
        else _props[n] = v;
    }
    public void SetTexture(string n, Texture2D? v) { if (v is null) _props.Remove(n); else _props[n] = v; }

    public int GetInt(string n) => _props.TryGetValue(n, out object? v) ? v switch { int i => i, float f => (int)f, _ => 0 } : 0;
    public float GetFloat(string n) => _props.TryGetValue(n, out object? v) ? v switch { float f => f, int i => i, _ => 0f } : 0f;
    public Color GetColor(string n) => _props.TryGetValue(n, out object? v) && v is Color c ? c : Color.white;
    public Vector4 GetVector(string n) => _props.TryGetValue(n, out object? v) && v is Vector4 c ? c : Vector4.zero;
    public Texture2D? GetTexture(string n) => _props.TryGetValue(n, out object? v) ? v as Texture2D : null;

    /// <summary>Copies every shader property of <paramref name="other"/> into this material.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        _props.Clear();
        // Values are copied into boxes of this material's own, since a stored value is overwritten in place.
        foreach (KeyValuePair<string, object> kv in other._props) _props[kv.Key] = OwnCopy(kv.Value);
    }

    public IEnumerable<KeyValuePair<string, object>> Properties => _props;

    private static object OwnCopy(object value) => value switch
    {
        int i => i,
        float f => f,
        Color c => c,
        Vector4 v => v,
        _ => value,
    };
}
