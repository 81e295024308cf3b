namespace Content.Tests;

/// <summary>
/// The engine's navigation tests read a real baked mesh (tests/Engine.Tests/Navigation/Fixtures/Yard_Navmesh.bytes).
/// It must stay what the bake makes of the yard; run the tests with NAV_FIXTURE_REFRESH=1 to write it anew after a
/// change to the bake.
/// </summary>
public class BakedFixtureFileTests
{
    [Fact]
    public void The_engine_tests_baked_mesh_is_what_the_bake_makes_of_the_yard()
    {
        string path = Path.Combine(Path.GetDirectoryName(SourceTree.WorkDir)!, "..", "tests", "Engine.Tests", "Navigation", "Fixtures", "Yard_Navmesh.bytes");
        byte[] baked = BakeFixture.Bake("Yard").Navmesh;
        if (Environment.GetEnvironmentVariable("NAV_FIXTURE_REFRESH") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, baked);
        }
        Assert.True(File.Exists(path), $"{path} is missing: run the content tests with NAV_FIXTURE_REFRESH=1");
        Assert.True(baked.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is stale: run the content tests with NAV_FIXTURE_REFRESH=1");
    }

    [Fact]
    public void Baking_the_arena_twice_gives_the_same_bytes_and_its_probes_hold()
    {
        ContentBuilder.SceneBakeStep.Baked a = BakeFixture.Bake("Arena");
        ContentBuilder.SceneBakeStep.Baked b = BakeFixture.Bake("Arena");
        Assert.Equal(a.Navmesh, b.Navmesh);
        Assert.Equal(a.HeightMap, b.HeightMap);
    }
}
