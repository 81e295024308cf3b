/*
 * Works in whole cell corners until the last step, so pieces are cut with exact integers and only
 * finished vertices become world floats. Control runs once through grid, regions, then outline and
 * pieces region by region, all feeding a single builder that links join before the final build.
 * Failures the stages report as InvalidOperationException or ArgumentException leave as
 * InvalidDataException naming the scene.
 */
using Engine;

namespace ContentBuilder;

/// <summary>
/// Bakes the navigation mesh of a scene: the walkable grid (<see cref="WalkGrid"/>), its hole-free regions
/// (<see cref="Regions"/>), their outlines (<see cref="RegionOutline"/>), convex pieces of each
/// (<see cref="PolygonPartition"/>) at the region's height, and the links of the bake settings; the engine's builder
/// then joins neighbouring pieces within and across tiles.
/// </summary>
internal static class NavMeshBaker
{
    public static NavMesh Bake(BakeGeometry geometry, BakeSettings s, string scene)
    {
        WalkGrid grid = WalkGrid.Build(geometry, s);
        Regions regions = Regions.Build(grid);
        int tileCells = s.TileCells;
        // Tile counts round up so a partial tile still covers the grid's edge: 100 cells at 48 per
        // tile give (100 + 47) / 48 = 3.
        var p = new NavMeshParams
        {
            OriginX = (float)-s.HalfX,
            OriginZ = (float)-s.HalfZ,
            TileWidth = (float)(tileCells * s.CellSize),
            TileDepth = (float)(tileCells * s.CellSize),
            TilesX = (grid.W + tileCells - 1) / tileCells,
            TilesZ = (grid.H + tileCells - 1) / tileCells,
            AgentRadius = (float)s.AgentRadius,
            AgentHeight = (float)s.AgentHeight,
            AgentClimb = (float)s.AgentClimb,
        };
        var builder = new NavMeshBuilder(p);
        // Reused for each piece; the partition gets the same vertex limit, so a piece always fits.
        var verts = new Vector3[NavMesh.MaxVertsPerPoly];
        for (int id = 0; id < regions.List.Count; id++)
        {
            WalkGrid.LabelInfo label = grid.Labels[regions.List[id].Label];
            // The outline is in cells, so the tolerance is divided to match: an error of 0.5 with
            // cells of 0.25 allows 2.
            List<(long X, long Z)> outline = RegionOutline.Trace(regions, id, s.AgentClimb, s.EdgeError / s.CellSize);
            List<List<(long X, long Z)>> pieces;
            try
            {
                pieces = PolygonPartition.Convex(outline, NavMesh.MaxVertsPerPoly);
            }
            catch (InvalidOperationException e)
            {
                throw new InvalidDataException($"{scene}: the walkable area near {Where(grid, outline[0])} could not be cut into polygons ({e.Message})");
            }
            foreach (List<(long X, long Z)> piece in pieces)
            {
                for (int k = 0; k < piece.Count; k++)
                {
                    // A corner shared by two pieces goes through the same arithmetic, so its X and
                    // Z come out identical in both.
                    verts[k] = new Vector3((float)(grid.OriginX + piece[k].X * s.CellSize), label.Height, (float)(grid.OriginZ + piece[k].Z * s.CellSize));
                }
                builder.AddPolygon(label.TileX, label.TileZ, verts.AsSpan(0, piece.Count), label.Flags, label.Area);
            }
        }
        foreach (BakeSettings.Link l in s.Links)
        {
            try
            {
                builder.AddOffMeshConnection(l.Start, l.End, l.Radius, l.Bidirectional, l.Flags, 0, l.Id);
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"{scene}: the link from {l.Start} to {l.End}: {e.Message}");
            }
        }
        try
        {
            return builder.Build();
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"{scene}: {e.Message}");
        }
    }

    /// <summary>
    /// Turns a cell corner into world coordinates, with a decimal point in any culture: origin -50,
    /// corner 10 and cells of 0.25 print -47.5.
    /// </summary>
    private static string Where(WalkGrid g, (long X, long Z) p) =>
        FormattableString.Invariant($"({g.OriginX + p.X * g.CellSize:0.##}, {g.OriginZ + p.Z * g.CellSize:0.##})");
}
