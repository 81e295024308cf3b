namespace ContentBuilder;

/// <summary>
/// Packs rectangles into one texture with a skyline: each rectangle, tallest first, goes where its top edge ends
/// up highest (y down), leftmost on a tie. Several widths are tried and the smallest texture wins.
/// </summary>
public static class SkylinePacker
{
    public sealed record Result(int Width, int Height, (int X, int Y)[] Positions);

    /// <returns>Positions in the order of <paramref name="sizes"/>, or null when they do not fit in maxSize x maxSize.</returns>
    public static Result? Pack(IReadOnlyList<(int W, int H)> sizes, int maxSize, bool powerOfTwo)
    {
        if (sizes.Count == 0) return new Result(1, 1, Array.Empty<(int, int)>());
        int widest = sizes.Max(s => s.W);
        long area = sizes.Sum(s => (long)s.W * s.H);
        var widths = new SortedSet<int>();
        if (powerOfTwo)
        {
            for (int w = 1; w <= maxSize; w *= 2) if (w >= widest) widths.Add(w);
        }
        else
        {
            for (float f = 1f; f <= 2.01f; f += 0.1f) widths.Add(Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(area) * f), widest, maxSize));
            widths.Add(widest);
        }
        Result? best = null;
        foreach (int width in widths)
        {
            if (width > maxSize) continue;
            var positions = PackAt(sizes, width, out int usedW, out int usedH);
            int w = powerOfTwo ? width : usedW, h = powerOfTwo ? NextPowerOfTwo(usedH) : usedH;
            if (h > maxSize) continue;
            if (best is null || (long)w * h < (long)best.Width * best.Height
                || ((long)w * h == (long)best.Width * best.Height && Math.Max(w, h) < Math.Max(best.Width, best.Height)))
            {
                best = new Result(w, h, positions);
            }
        }
        return best;
    }

    private static (int X, int Y)[] PackAt(IReadOnlyList<(int W, int H)> sizes, int width, out int usedW, out int usedH)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i);
        var sky = new List<(int X, int Y, int W)> { (0, 0, width) };
        var positions = new (int X, int Y)[sizes.Count];
        usedW = usedH = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int bestY = int.MaxValue, bestX = 0, bestIndex = -1;
            for (int s = 0; s < sky.Count; s++)
            {
                int x = sky[s].X;
                if (x + w > width) break;
                // The rectangle rests on the highest skyline segment it spans.
                int y = 0, covered = 0;
                for (int t = s; t < sky.Count && covered < w; t++)
                {
                    y = Math.Max(y, sky[t].Y);
                    covered = sky[t].X + sky[t].W - x;
                }
                if (y + h < bestY) { bestY = y + h; bestX = x; bestIndex = s; }
            }
            int top = bestY - h;
            positions[i] = (bestX, top);
            usedW = Math.Max(usedW, bestX + w);
            usedH = Math.Max(usedH, bestY);
            Raise(sky, bestIndex, bestX, w, bestY);
        }
        return positions;
    }

    /// <summary>Sets the skyline over [x, x + w) to y, trimming the segments it covers.</summary>
    private static void Raise(List<(int X, int Y, int W)> sky, int index, int x, int w, int y)
    {
        sky.Insert(index, (x, y, w));
        int end = x + w;
        for (int i = index + 1; i < sky.Count;)
        {
            var seg = sky[i];
            if (seg.X >= end) break;
            int segEnd = seg.X + seg.W;
            if (segEnd <= end) { sky.RemoveAt(i); continue; }
            sky[i] = (end, seg.Y, segEnd - end);
            break;
        }
        // Neighbours at the same height become one segment.
        for (int i = 0; i + 1 < sky.Count;)
        {
            if (sky[i].Y == sky[i + 1].Y) { sky[i] = (sky[i].X, sky[i].Y, sky[i].W + sky[i + 1].W); sky.RemoveAt(i + 1); }
            else i++;
        }
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
