namespace Engine;

public sealed partial class World
{
    /// <summary>The renderers enabled on active objects, in no particular order (removal swaps the last one in).</summary>
    internal readonly List<Renderer> Renderers = new();

    /// <summary>The lights enabled on active objects, in the order they became live.</summary>
    internal readonly List<Light> Lights = new();

    /// <summary>Ambient light, fog and sky colours of the scenes this world shows.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The number of renderers that could draw this frame.</summary>
    public int LiveRendererCount => Renderers.Count;

    internal void AddRenderer(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        int last = Renderers.Count - 1;
        if (i != last)
        {
            Renderer moved = Renderers[last];
            Renderers[i] = moved;
            moved.RegistryIndex = i;
        }
        Renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
