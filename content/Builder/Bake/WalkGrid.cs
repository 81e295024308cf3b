namespace ContentBuilder;

/// <summary>
/// The walkable area on a grid of square cells over the map, each cell judged at its centre: terrain under it, no
/// obstacle within the agent radius, and no wall (the terrain's edge, the map's edge, water, or a step higher than the
/// agent can climb) within the agent radius. Each walkable cell gets a label: its tile, height, flags and area.
/// </summary>
internal sealed class WalkGrid
{
    /// <summary>What a label stands for: cells of one label in one connected run become polygons with these values.</summary>
    public readonly record struct LabelInfo(int TileX, int TileZ, long HeightKey, float Height, ushort Flags, byte Area);

    private WalkGrid(BakeSettings s)
    {
        W = s.CellsX;
        H = s.CellsZ;
        OriginX = -s.HalfX;
        OriginZ = -s.HalfZ;
        CellSize = s.CellSize;
        Height = new float[W * H];
        Terrain = new bool[W * H];
        Walkable = new bool[W * H];
        Label = new int[W * H];
    }

    public int W { get; }
    public int H { get; }
    public double OriginX { get; }
    public double OriginZ { get; }
    public double CellSize { get; }

    /// <summary>Top height of the terrain at each cell; meaningless where <see cref="Terrain"/> is false.</summary>
    public float[] Height { get; }
    public bool[] Terrain { get; }
    public bool[] Walkable { get; }

    /// <summary>The label of each walkable cell; -1 elsewhere.</summary>
    public int[] Label { get; }

    public List<LabelInfo> Labels { get; } = new();

    public double CenterX(int i) => OriginX + (i + 0.5) * CellSize;

    public double CenterZ(int j) => OriginZ + (j + 0.5) * CellSize;

    public static WalkGrid Build(BakeGeometry g, BakeSettings s)
    {
        var grid = new WalkGrid(s);
        grid.Rasterise(g, s);
        grid.ErodeWalls(s);
        grid.AssignLabels(s);
        return grid;
    }

    private void Rasterise(BakeGeometry g, BakeSettings s)
    {
        for (int j = 0; j < H; j++)
        {
            for (int i = 0; i < W; i++)
            {
                int c = j * W + i;
                double x = CenterX(i), z = CenterZ(j);
                if (!g.TopAt(x, z, out double y, out bool water) || water) continue;
                Terrain[c] = true;
                Height[c] = (float)y;
                Walkable[c] = g.ObstacleNear(x, z, y, s.AgentHeight, s.AgentRadius) is null;
            }
        }
    }

    /// <summary>Whether the agent can step from cell a to its neighbour b (b inside the grid).</summary>
    public bool Climbable(int a, int b, double climb) => Terrain[b] && Math.Abs(Height[a] - Height[b]) <= climb + 1e-6;

    /// <summary>Clears every cell whose centre lies closer than the agent radius to a wall edge of a terrain cell.</summary>
    private void ErodeWalls(BakeSettings s)
    {
        double r = s.AgentRadius / CellSize;
        int reach = (int)Math.Ceiling(r) + 1;
        var cleared = new bool[W * H];
        for (int j = 0; j < H; j++)
        {
            for (int i = 0; i < W; i++)
            {
                int c = j * W + i;
                if (!Terrain[c]) continue;
                // Each edge as a segment in cell units: (ax, az) to (bx, bz).
                if (i == 0 || !Climbable(c, c - 1, s.AgentClimb)) Stamp(cleared, i, j, i, j + 1, r, reach);
                if (i == W - 1 || !Climbable(c, c + 1, s.AgentClimb)) Stamp(cleared, i + 1, j, i + 1, j + 1, r, reach);
                if (j == 0 || !Climbable(c, c - W, s.AgentClimb)) Stamp(cleared, i, j, i + 1, j, r, reach);
                if (j == H - 1 || !Climbable(c, c + W, s.AgentClimb)) Stamp(cleared, i, j + 1, i + 1, j + 1, r, reach);
            }
        }
        for (int c = 0; c < cleared.Length; c++)
        {
            if (cleared[c]) Walkable[c] = false;
        }
    }

    private void Stamp(bool[] cleared, int ax, int az, int bx, int bz, double r, int reach)
    {
        int x0 = Math.Max(0, Math.Min(ax, bx) - reach), x1 = Math.Min(W - 1, Math.Max(ax, bx) + reach);
        int z0 = Math.Max(0, Math.Min(az, bz) - reach), z1 = Math.Min(H - 1, Math.Max(az, bz) + reach);
        for (int j = z0; j <= z1; j++)
        {
            for (int i = x0; i <= x1; i++)
            {
                if (Footprint.SegmentDistance(i + 0.5, j + 0.5, ax, az, bx, bz) < r) cleared[j * W + i] = true;
            }
        }
    }

    private void AssignLabels(BakeSettings s)
    {
        var index = new Dictionary<LabelInfo, int>();
        int tiles = s.TileCells;
        for (int j = 0; j < H; j++)
        {
            for (int i = 0; i < W; i++)
            {
                int c = j * W + i;
                Label[c] = -1;
                if (!Walkable[c]) continue;
                ushort flags = 1;
                byte area = 0;
                double x = CenterX(i), z = CenterZ(j);
                foreach (BakeSettings.Zone zone in s.NavAreas)
                {
                    if (!zone.Contains(x, z)) continue;
                    flags = zone.Flags;
                    area = zone.Area;
                }
                var info = new LabelInfo(i / tiles, j / tiles, (long)Math.Round(Height[c] * 1000.0), Height[c], flags, area);
                if (!index.TryGetValue(info, out int label))
                {
                    label = Labels.Count;
                    Labels.Add(info);
                    index[info] = label;
                }
                Label[c] = label;
            }
        }
    }
}
