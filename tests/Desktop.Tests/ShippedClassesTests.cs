/*
 * Gathers type names from ProgramRunner's assembly by reflection, pulls the class values out of
 * the scene and prefab text by regex, and requires that the two sets do not meet.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The program is only the window's host: no shipped scene or template names a class of it.</summary>
public partial class ShippedClassesTests
{
    [GeneratedRegex("\"class\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex ClassName();

    [Fact]
    public void No_shipped_scene_or_template_names_a_class_of_the_program()
    {
        // Both the short and the namespace-qualified name go in, so either spelling in a file is
        // caught; case must match.
        var desktop = new HashSet<string>(typeof(ProgramRunner).Assembly.GetTypes().SelectMany(t => new[] { t.Name, t.FullName! }), StringComparer.Ordinal);
        string catalogue = Path.Combine(AppContext.BaseDirectory, "Assets", "WorkDir");
        var named = Directory.EnumerateFiles(catalogue, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".scene", StringComparison.Ordinal) || f.EndsWith(".prefab", StringComparison.Ordinal))
            .SelectMany(f => ClassName().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetRelativePath(catalogue, f), Class: m.Groups[1].Value)))
            .ToList();
        // Without this known hit, a pattern that matched nothing would let the next check pass on
        // an empty list.
        Assert.Contains(named, n => n.Class == "DevAnimal");
        Assert.DoesNotContain(named, n => desktop.Contains(n.Class));
    }
}
