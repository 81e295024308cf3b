/*
 * Builds the dump by walking each loaded scene's roots depth first, so a parent's line comes
 * before those of its children. Write appends to a builder the caller owns, without clearing it,
 * while ToText supplies a fresh one and returns the string.
 */
using System.Text;

namespace Engine;

/// <summary>
/// A text dump of every loaded scene's hierarchy: each object's path, its own and hierarchy active flags, layer, tag
/// and components. For tests and for looking into a running game.
/// </summary>
public static class HierarchyDump
{
    public static string ToText(World world)
    {
        var sb = new StringBuilder();
        Write(world, sb);
        return sb.ToString();
    }

    public static void Write(World world, StringBuilder sb)
    {
        foreach (Scene scene in world.LoadedScenes)
        {
            sb.Append("scene ").Append(scene.name);
            if (ReferenceEquals(scene, world.ActiveScene)) sb.Append(" (active)");
            if (scene.IsStartup) sb.Append(" (start-up)");
            sb.Append('\n');
            foreach (GameObject root in scene.Roots) WriteObject(root, "", sb);
        }
    }

    private static void WriteObject(GameObject go, string parentPath, StringBuilder sb)
    {
        // The path grows by one name per level: root A with child B gives "/A" and then "/A/B".
        // Siblings that share a name get the same path.
        string path = parentPath + "/" + go.name;
        sb.Append(path)
          .Append("  self=").Append(go.activeSelf ? "on" : "off")
          .Append(" hierarchy=").Append(go.activeInHierarchy ? "on" : "off")
          .Append(" layer=").Append(go.layer)
          .Append(" tag=").Append(go.tag)
          .Append(" [");
        for (int i = 0; i < go.Components.Count; i++)
        {
            Component c = go.Components[i];
            if (i > 0) sb.Append(", ");
            sb.Append(c.GetType().Name);
            // The enabled switch is read through Behaviour and Collider because Component itself
            // exposes only a protected one.
            if (c is Behaviour { enabled: false }) sb.Append("(disabled)");
            if (c is Collider { enabled: false }) sb.Append("(disabled)");
        }
        sb.Append("]\n");
        foreach (Transform t in go.transform.Children) WriteObject(t.gameObject, path, sb);
    }
}
