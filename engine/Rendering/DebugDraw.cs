namespace Engine;

/// <summary>Lines drawn for one frame in world space, for looking into what the game computes.</summary>
public static class DebugDraw
{
    private static readonly List<(Vector3 From, Vector3 To, Color Color)> LinesThisFrame = new();

    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        lock (LinesThisFrame) LinesThisFrame.Add((from, to, color));
    }

    public static void DrawLine(Vector3 from, Vector3 to) => DrawLine(from, to, Color.white);

    /// <summary>The lines of the frame; the renderer draws them and clears the list.</summary>
    public static void TakeLines(List<(Vector3 From, Vector3 To, Color Color)> into)
    {
        lock (LinesThisFrame)
        {
            into.AddRange(LinesThisFrame);
            LinesThisFrame.Clear();
        }
    }

    public static int Count
    {
        get { lock (LinesThisFrame) return LinesThisFrame.Count; }
    }
}
