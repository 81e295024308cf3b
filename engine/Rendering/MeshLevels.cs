namespace Engine;

/// <summary>
/// Coarser versions of a still mesh, each drawn once one pixel of the view spans at least its
/// <see cref="PixelSizes"/> entry (in metres) at the nearest point of the renderer's bounds. Each was built so that
/// at that pixel size it looks as the full mesh does, its outlines within a pixel or two; a level may be empty
/// (everything it held is under a pixel there) and then draws nothing.
/// </summary>
/// <remarks>Main thread only; choosing allocates nothing.</remarks>
public sealed class MeshLevels
{
    /// <summary>
    /// How much finer than a level's mark the pixel must get before the finer level comes back: a camera that sways
    /// about a mark keeps the mesh drawn instead of switching every few frames.
    /// </summary>
    public const float ReturnFactor = 1.15f;

    /// <summary>The coarser meshes, finest first.</summary>
    public Mesh[] Meshes { get; }

    /// <summary>Per coarser mesh, the pixel size in metres from which it is drawn, smallest first.</summary>
    public float[] PixelSizes { get; }

    /// <summary>Which mesh the last choice took: 0 the full mesh, i the coarser mesh i - 1.</summary>
    public int Drawn { get; private set; }

    public MeshLevels(Mesh[] meshes, float[] pixelSizes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(pixelSizes);
        if (meshes.Length != pixelSizes.Length) throw new ArgumentException("one pixel size per mesh", nameof(pixelSizes));
        for (int i = 1; i < pixelSizes.Length; i++)
        {
            if (!(pixelSizes[i] > pixelSizes[i - 1])) throw new ArgumentException("pixel sizes must grow", nameof(pixelSizes));
        }
        Meshes = meshes;
        PixelSizes = pixelSizes;
    }

    /// <summary>The level to draw where one pixel spans <paramref name="pixelSize"/> metres, remembered as <see cref="Drawn"/>.</summary>
    public int Choose(float pixelSize)
    {
        int level = 0;
        for (int i = 0; i < PixelSizes.Length; i++)
        {
            float mark = Drawn > i ? PixelSizes[i] / ReturnFactor : PixelSizes[i];
            if (!(pixelSize >= mark)) break;
            level = i + 1;
        }
        Drawn = level;
        return level;
    }

    /// <summary>The mesh of <paramref name="level"/>, with <paramref name="full"/> as level 0.</summary>
    public Mesh? MeshOf(int level, Mesh? full) => level == 0 ? full : Meshes[level - 1];
}
