namespace ContentBuilder;

/// <summary>What the bake reads from a scene: ground and water faces, obstacles and refuge areas, in world space.</summary>
internal sealed class BakeGeometry
{
    public readonly List<Surface> Ground = new();
    public readonly List<Surface> Water = new();
    public readonly List<Footprint> Obstacles = new();
    public readonly List<Footprint> Refuges = new();

    /// <summary>
    /// The highest face over a ground point: terrain or water. A point may lie on several boxes; the highest wins,
    /// and terrain wins a tie with water.
    /// </summary>
    public bool TopAt(double x, double z, out double y, out bool water)
    {
        y = double.NegativeInfinity;
        water = false;
        bool any = false;
        foreach (Surface s in Ground)
        {
            if (s.Y > y && s.Covers(x, z))
            {
                y = s.Y;
                any = true;
            }
        }
        foreach (Surface s in Water)
        {
            if (s.Y > y && s.Covers(x, z))
            {
                y = s.Y;
                water = true;
                any = true;
            }
        }
        return any;
    }

    /// <summary>The first obstacle that stands on ground at height y within <paramref name="margin"/> of a point; null when none.</summary>
    public Footprint? ObstacleNear(double x, double z, double y, double agentHeight, double margin)
    {
        foreach (Footprint f in Obstacles)
        {
            if (x < f.MinX - margin || x > f.MaxX + margin || z < f.MinZ - margin || z > f.MaxZ + margin) continue;
            if (!f.Blocks(y, agentHeight)) continue;
            if (f.Distance(x, z) < margin || (margin == 0 && f.Distance(x, z) <= 0)) return f;
        }
        return null;
    }
}
