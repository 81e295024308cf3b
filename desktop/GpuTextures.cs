using Engine;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>
/// GPU copies of engine textures, keyed by the texture's instance id: uploaded on first use, uploaded again when
/// the texture's version moves, and freed once the engine texture is destroyed or has gone unused for a while.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (it is uploaded again if drawn later).</summary>
    private const int IdleFrames = 600;

    private sealed class Entry
    {
        public required Engine.Texture2D Source;
        public RTexture Gpu;
        public int Version;
        public int LastUsed;
        public Engine.FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _free = new();
    private readonly UploadBudget? _budget;

    /// <param name="budget">What a frame may upload for the first time; null: everything at once.</param>
    public GpuTextures(UploadBudget? budget = null) { _budget = budget; }

    public int Count => _entries.Count;

    /// <summary>
    /// Whether the texture may be drawn in <paramref name="frame"/>: it is on the GPU already, or its first upload
    /// fits the frame's budget (and then <see cref="Get"/> makes it). False: leave what uses it out of this frame.
    /// </summary>
    public bool IsUp(Engine.Texture2D texture, int frame) =>
        _budget is null || _entries.ContainsKey(texture.InstanceId) || _budget.Admit((long)texture.width * texture.height * 4, frame);

    /// <summary>The GPU texture id for the engine texture, uploading it when it is new or changed.</summary>
    public uint Get(Engine.Texture2D texture, int frame)
    {
        if (!_entries.TryGetValue(texture.InstanceId, out Entry? e))
        {
            e = new Entry { Source = texture, Gpu = Upload(texture), Version = texture.Version };
            ApplySampling(e);
            _entries[texture.InstanceId] = e;
        }
        else if (e.Version != texture.Version)
        {
            if (e.Gpu.Width == texture.width && e.Gpu.Height == texture.height)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
                ApplySampling(e);
            }
            e.Version = texture.Version;
        }
        if (e.Filter != texture.filterMode || e.Wrap != texture.wrapMode) ApplySampling(e);
        e.LastUsed = frame;
        return e.Gpu.Id;
    }

    /// <summary>Frees the copies of destroyed textures and of textures not drawn for a while.</summary>
    public void Sweep(int frame)
    {
        _free.Clear();
        foreach (KeyValuePair<int, Entry> kv in _entries)
        {
            if (!EngineObject.Alive(kv.Value.Source) || frame - kv.Value.LastUsed > IdleFrames) _free.Add(kv.Key);
        }
        foreach (int id in _free)
        {
            Raylib.UnloadTexture(_entries[id].Gpu);
            _entries.Remove(id);
        }
    }

    private static RTexture Upload(Engine.Texture2D texture)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("texture upload", texture.name);
        // Rows go up bottom first, so texture coordinate v = 0 is the engine's bottom row, as the UI's coordinates expect.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static void ApplySampling(Entry e)
    {
        e.Filter = e.Source.filterMode;
        e.Wrap = e.Source.wrapMode;
        (TextureFilter filter, TextureWrap wrap) = SamplingOf(e.Filter, e.Wrap);
        Raylib.SetTextureFilter(e.Gpu, filter);
        Raylib.SetTextureWrap(e.Gpu, wrap);
    }

    /// <summary>The GPU sampling of an engine filter and wrap: point or bilinear (no mipmaps go up), repeated or clamped.</summary>
    internal static (TextureFilter Filter, TextureWrap Wrap) SamplingOf(Engine.FilterMode filter, TextureWrapMode wrap) =>
        (filter == Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear, wrap == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
