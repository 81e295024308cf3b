/*
 * Reads the reference lists of the built engine, framework and game assemblies and fails when a
 * lower layer names a higher one or Raylib. One type from each layer serves to find its assembly.
 */
using System.Reflection;

namespace Game.Tests;

/// <summary>Dependencies point one way: game → framework → engine; only the desktop program knows Raylib.</summary>
public class LayeringTests
{
    /// <summary>
    /// Gives simple names of direct references only; a dependency reached through another assembly
    /// does not appear.
    /// </summary>
    private static string[] ReferencesOf(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name!).ToArray();

    [Fact]
    public void The_engine_references_none_of_the_layers_above_it_nor_raylib()
    {
        string[] refs = ReferencesOf(typeof(Engine.World).Assembly);
        Assert.DoesNotContain("Tessara", refs);
        Assert.DoesNotContain("Game", refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void The_framework_references_the_engine_but_not_the_game_nor_raylib()
    {
        string[] refs = ReferencesOf(typeof(Tessara.ULogger).Assembly);
        // The one positive check also shows that the list is filled, so the absences below mean
        // something.
        Assert.Contains("Engine", refs);
        Assert.DoesNotContain("Game", refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_does_not_reference_raylib()
    {
        string[] refs = ReferencesOf(typeof(GameInfo).Assembly);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.Ordinal));
    }
}
