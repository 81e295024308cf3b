namespace Engine;

public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
}

/// <summary>
/// A texture that cameras render into. Headless runs keep only its size; the desktop renderer draws into a GPU
/// target of the same size. Temporary ones come from a small free list.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    private static readonly List<RenderTexture> Free = new();

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32) : base(width, height)
    {
        this.depth = depth;
        this.format = format;
    }

    public int depth { get; set; }
    public RenderTextureFormat format { get; }

    /// <summary>The render target that reads of pixels come from; null is the screen.</summary>
    public static RenderTexture? active { get; set; }

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        lock (Free)
        {
            for (int i = 0; i < Free.Count; i++)
            {
                RenderTexture r = Free[i];
                if (r.width == width && r.height == height && r.format == format && EngineObject.Alive(r))
                {
                    Free.RemoveAt(i);
                    r.depth = depthBuffer;
                    return r;
                }
            }
        }
        return new RenderTexture(width, height, depthBuffer, format) { name = "TempBuffer" };
    }

    public static void ReleaseTemporary(RenderTexture? temp)
    {
        if (!EngineObject.Alive(temp)) return;
        lock (Free) if (!Free.Contains(temp)) Free.Add(temp);
    }
}

/// <summary>Copies between textures through a material; headless runs copy pixels and record the pass.</summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> through <paramref name="material"/> (pass -1: every pass).</summary>
    public static void Blit(Texture2D source, RenderTexture dest, Material? material = null, int pass = -1)
    {
        if (source.width == dest.width && source.height == dest.height)
        {
            Buffer.BlockCopy(source.Pixels, 0, dest.Pixels, 0, source.Pixels.Length);
            dest.Apply();
        }
        LastBlit = (source, dest, material, pass);
    }

    /// <summary>The last copy made, for tests and for the desktop renderer's queue.</summary>
    public static (Texture2D Source, RenderTexture Dest, Material? Material, int Pass)? LastBlit { get; private set; }
}
