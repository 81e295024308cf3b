namespace Content.Tests;

/// <summary>The catalogue copied beside this test holds exactly the files the content build lists as shipped: none left over, none missing.</summary>
public class ShippedCatalogueTests
{
    [Fact]
    public void The_folder_beside_the_program_holds_exactly_the_listed_files()
    {
        string bin = AppContext.BaseDirectory;
        string[] listed = File.ReadAllLines(Path.Combine(bin, "Assets", "shipped-files.txt"));
        Assert.Contains("Assets/WorkDir/Table/tGlobal.bytes", listed);
        var onDisk = new[] { Path.Combine(bin, "Assets", "WorkDir"), Path.Combine(bin, "Raw") }
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(bin, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(listed.Order(StringComparer.Ordinal), onDisk);
    }
}
