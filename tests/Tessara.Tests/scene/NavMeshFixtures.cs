using Engine;

namespace Tessara.Tests.scene;

/// <summary>Navigation-mesh files built by hand for the framework's navigation tests.</summary>
internal static class NavMeshFixtures
{
    private static NavMeshBuilder Builder() =>
        new(new NavMeshParams { OriginX = -50, OriginZ = -50, TileWidth = 100, TileDepth = 100, AgentRadius = 0.5f, AgentHeight = 2f, AgentClimb = 0.3f });

    public static Vector3[] Square(float x, float z, float w, float d) =>
        new[] { new Vector3(x, 0f, z), new Vector3(x + w, 0f, z), new Vector3(x + w, 0f, z + d), new Vector3(x, 0f, z + d) };

    /// <summary>Open ground from (-10, -10) to (10, 10).</summary>
    public static byte[] OpenGround()
    {
        NavMeshBuilder b = Builder();
        b.AddPolygon(0, 0, Square(-10, -10, 20, 20));
        return NavMeshFile.Write(b.Build());
    }

    /// <summary>A 3 × 3 block of 2 m squares (x, z 0..6) whose middle square carries <paramref name="middleFlags"/>.</summary>
    public static byte[] Block(ushort middleFlags)
    {
        NavMeshBuilder b = Builder();
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++) b.AddPolygon(0, 0, Square(2 * i, 2 * j, 2, 2), i == 1 && j == 1 ? middleFlags : (ushort)1);
        }
        return NavMeshFile.Write(b.Build());
    }

    /// <summary>
    /// Two islands x 0..4 and x 6..10 (z 0..2), joined by a two-way link from (3, 0, 1) to (7, 0, 1) flagged
    /// <paramref name="linkFlags"/>, and a lone square x 20..22 that nothing reaches.
    /// </summary>
    public static byte[] Islands(ushort linkFlags = 1)
    {
        NavMeshBuilder b = Builder();
        b.AddPolygon(0, 0, Square(0, 0, 4, 2));
        b.AddPolygon(0, 0, Square(6, 0, 4, 2));
        b.AddPolygon(0, 0, Square(20, 0, 2, 2));
        b.AddOffMeshConnection(new Vector3(3, 0, 1), new Vector3(7, 0, 1), 0.5f, true, linkFlags);
        return NavMeshFile.Write(b.Build());
    }
}
