using Engine;
using Newtonsoft.Json.Linq;

namespace Tessara.Tests.content;

/// <summary>What the scenery tests read besides the catalogue: the arena layouts beside the sources, and templates made as the game makes them.</summary>
internal static class ScenerySources
{
    /// <summary>content/Scenery/ArenaLayouts.json of this checkout: the arenas' placements and the scene-item templates.</summary>
    public static JObject Layouts { get; } = JObject.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "content", "Scenery", "ArenaLayouts.json")));

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zoo.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Zoo.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>An instance of a shipped template, loaded and made through the loader, two frames on.</summary>
    public static GameObject Make(HeadlessHost host, string address)
    {
        var template = LoaderMgr.LoadSync<Prefab>(address, out string? error);
        Assert.True(template is not null, $"{address}: {error}");
        GameObject made = LoaderMgr.InstanceSync(template!, null)!;
        host.RunFrames(2);
        return made;
    }
}
