namespace ContentBuilder;

/// <summary>
/// Splits the walkable cells into regions that each hold one interval of cells per row, on consecutive rows whose
/// intervals overlap: a sweep row by row continues a region only where one run of one label sits on exactly one
/// region of the row below, and that region meets no other run. Such regions have no holes, so their outlines are
/// simple polygons.
/// </summary>
internal sealed class Regions
{
    /// <summary>One region: its label, first row, and interval [X0, X1) of each row from there.</summary>
    public sealed class Region
    {
        public int Label;
        public int Z0;
        public readonly List<(int X0, int X1)> Rows = new();

        public int Z1 => Z0 + Rows.Count - 1;
    }

    private Regions(WalkGrid grid)
    {
        Grid = grid;
        Of = new int[grid.W * grid.H];
        Array.Fill(Of, -1);
    }

    public WalkGrid Grid { get; }

    /// <summary>The region of each cell; -1 where no cell is walkable.</summary>
    public int[] Of { get; }

    public List<Region> List { get; } = new();

    public static Regions Build(WalkGrid grid)
    {
        var r = new Regions(grid);
        var runs = new List<(int X0, int X1, int Label)>();
        var below = new List<List<int>>();
        var touches = new Dictionary<int, int>();
        for (int j = 0; j < grid.H; j++)
        {
            runs.Clear();
            for (int i = 0; i < grid.W;)
            {
                int label = grid.Label[j * grid.W + i];
                if (label < 0)
                {
                    i++;
                    continue;
                }
                int start = i;
                while (i < grid.W && grid.Label[j * grid.W + i] == label) i++;
                runs.Add((start, i, label));
            }
            below.Clear();
            touches.Clear();
            foreach ((int x0, int x1, int label) in runs)
            {
                var under = new List<int>();
                for (int i = x0; j > 0 && i < x1; i++)
                {
                    int c = (j - 1) * grid.W + i;
                    if (grid.Label[c] == label && !under.Contains(r.Of[c])) under.Add(r.Of[c]);
                }
                below.Add(under);
                foreach (int region in under) touches[region] = touches.GetValueOrDefault(region) + 1;
            }
            for (int k = 0; k < runs.Count; k++)
            {
                (int x0, int x1, int label) = runs[k];
                int id;
                if (below[k].Count == 1 && touches[below[k][0]] == 1)
                {
                    id = below[k][0];
                }
                else
                {
                    id = r.List.Count;
                    r.List.Add(new Region { Label = label, Z0 = j });
                }
                r.List[id].Rows.Add((x0, x1));
                for (int i = x0; i < x1; i++) r.Of[j * grid.W + i] = id;
            }
        }
        return r;
    }
}
