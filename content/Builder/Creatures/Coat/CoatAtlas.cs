namespace ContentBuilder.Creatures;

/// <summary>
/// Where each coat part's surface lies in the skin texture: one rectangle per part, sized by its girth and length
/// at one common texel density so the coat's marks keep their size from part to part, with a gutter painted as the
/// surface beyond the edge so filtering never bleeds in another part. A small white block serves the parts of one
/// flat colour, which take that colour from their vertices.
/// </summary>
public sealed class CoatAtlas
{
    /// <summary>Texels of gutter around each rectangle.</summary>
    public const int Gutter = 3;

    private CoatAtlas(int size, float density, (int X, int Y, int W, int H)[] rects, (int X, int Y) solid)
    {
        Size = size;
        Density = density;
        Rects = rects;
        Solid = solid;
    }

    /// <summary>The texture's width and height in texels.</summary>
    public int Size { get; }

    /// <summary>Texels per metre of surface.</summary>
    public float Density { get; }

    /// <summary>Per grid (null for flat-colour parts): its rectangle, in texels from the texture's top-left, gutter included.</summary>
    public (int X, int Y, int W, int H)[] Rects { get; }

    /// <summary>The top-left texel of the white block.</summary>
    public (int X, int Y) Solid { get; }

    /// <summary>Lays out the coat parts of <paramref name="grids"/> in a square texture of <paramref name="size"/> texels.</summary>
    public static CoatAtlas Layout(IReadOnlyList<LoftGrid> grids, int size)
    {
        float area = 0f;
        foreach (LoftGrid g in grids) if (g.Part.IsCoat) area += g.Girth * g.Length;
        float density = MathF.Sqrt(0.7f * size * size / MathF.Max(area, 1e-6f));
        for (int attempt = 0; attempt < 60; attempt++, density *= 0.94f)
        {
            var sizes = new List<(int W, int H)>();
            var owners = new List<int>();
            for (int i = 0; i < grids.Count; i++)
            {
                if (!grids[i].Part.IsCoat) continue;
                sizes.Add((Math.Max(4, (int)MathF.Ceiling(grids[i].Girth * density)) + 2 * Gutter, Math.Max(4, (int)MathF.Ceiling(grids[i].Length * density)) + 2 * Gutter));
                owners.Add(i);
            }
            sizes.Add((8, 8));
            SkylinePacker.Result? packed = SkylinePacker.Pack(sizes, size, powerOfTwo: true);
            if (packed is null || packed.Width > size || packed.Height > size) continue;
            var rects = new (int, int, int, int)[grids.Count];
            for (int k = 0; k < owners.Count; k++) rects[owners[k]] = (packed.Positions[k].X, packed.Positions[k].Y, sizes[k].W, sizes[k].H);
            return new CoatAtlas(size, density, rects, packed.Positions[^1]);
        }
        throw new InvalidOperationException($"the coat's parts do not fit a {size}×{size} texture");
    }

    /// <summary>The texture coordinate of (u around, v along) on grid <paramref name="grid"/>'s surface (v = 0 is the texture's bottom row).</summary>
    public Engine.Vector2 Uv(int grid, float u, float v)
    {
        (int x, int y, int w, int h) = Rects[grid];
        float px = x + Gutter + u * (w - 2 * Gutter);
        float py = y + Gutter + v * (h - 2 * Gutter);
        return new Engine.Vector2(px / Size, 1f - py / Size);
    }

    /// <summary>The texture coordinate of the white block's middle.</summary>
    public Engine.Vector2 SolidUv => new((Solid.X + 4f) / Size, 1f - (Solid.Y + 4f) / Size);
}
