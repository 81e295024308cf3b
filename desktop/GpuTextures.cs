using Engine;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Desktop;

/// <summary>
/// GPU copies of engine textures, keyed by the texture's instance id: uploaded on first use, uploaded again when
/// the texture's version moves, and freed once the engine texture is destroyed or has gone unused for a while.
/// Under an upload budget a first upload goes in bands of whole rows over as many frames as the budget's picture
/// share asks (the GPU picture is made empty first, in a frame of its own, then filled band by band); what draws it waits until its last
/// row is up, so a picture is never drawn half made.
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
        /// <summary>Rows of the first upload sent so far; equal to the height once the picture is whole.</summary>
        public int RowsUp;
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
    public bool IsUp(Engine.Texture2D texture, int frame)
    {
        if (_budget is null) return true;
        if (!_entries.TryGetValue(texture.InstanceId, out Entry? e))
        {
            if (texture.width <= 0 || texture.height <= 0 || texture.Pixels.Length < (long)texture.width * texture.height * 4)
                return true; // Get uploads it whole, as without a budget
            if (!_budget.AdmitPictureMaking(frame)) return false;
            e = new Entry { Source = texture, Gpu = MakeEmpty(texture), Version = texture.Version, LastUsed = frame };
            ApplySampling(e);
            _entries[texture.InstanceId] = e;
        }
        if (e.RowsUp >= e.Gpu.Height) return true;
        if (e.Version != texture.Version || e.Gpu.Width != texture.width || e.Gpu.Height != texture.height)
        {
            // Changed while still going up: start its rows again from the new pixels.
            if (e.Gpu.Width != texture.width || e.Gpu.Height != texture.height)
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = MakeEmpty(texture);
                ApplySampling(e);
            }
            e.Version = texture.Version;
            e.RowsUp = 0;
        }
        (int start, int count) = NextBand(ref e.RowsUp, e.Gpu.Height, (long)e.Gpu.Width * 4, _budget, frame);
        if (count > 0) SendRows(e.Gpu, texture, start, count);
        e.LastUsed = frame;
        return e.RowsUp >= e.Gpu.Height;
    }

    /// <summary>
    /// The next band of a picture's first upload that <paramref name="frame"/>'s budget lets go: rows
    /// [<c>Start</c>, <c>Start + Count</c>) of <paramref name="height"/>, moving <paramref name="rowsUp"/> past them.
    /// </summary>
    internal static (int Start, int Count) NextBand(ref int rowsUp, int height, long rowBytes, UploadBudget budget, int frame)
    {
        int count = budget.GrantRows(height - rowsUp, rowBytes, frame);
        int start = rowsUp;
        rowsUp += count;
        return (start, count);
    }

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

    /// <summary>A GPU picture of the texture's size and format with no pixels sent yet (its rows follow in bands).</summary>
    private static RTexture MakeEmpty(Engine.Texture2D texture)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("texture create", texture.name);
        uint id = Rlgl.LoadTexture(null, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Sends rows [start, start + count) of the engine's pixels (row 0 is the bottom row, as in <see cref="Upload"/>).</summary>
    private static void SendRows(RTexture gpu, Engine.Texture2D texture, int start, int count)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("texture rows", texture.name);
        fixed (byte* p = texture.Pixels)
        {
            Raylib.UpdateTextureRec(gpu, new Rectangle(0, start, gpu.Width, count), p + (long)start * gpu.Width * 4);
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
