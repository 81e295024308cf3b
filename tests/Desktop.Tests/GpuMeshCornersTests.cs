using Desktop;

namespace Desktop.Tests;

public class GpuMeshCornersTests
{
    /// <summary>
    /// Triangles go up turned (the GPU's front faces wind the other way); a flat-shaded face's colour is on its first
    /// corner and the GPU takes flat values from the last one, so that face goes up turned the same way but rotated.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Faces_go_up_turned_and_a_flat_face_ends_on_its_first_corner(bool flat)
    {
        int[] order = { GpuMeshes.Corner(0, flat), GpuMeshes.Corner(1, flat), GpuMeshes.Corner(2, flat) };
        int[][] turned = { new[] { 0, 2, 1 }, new[] { 2, 1, 0 }, new[] { 1, 0, 2 } };
        Assert.Contains(turned, t => t.SequenceEqual(order));
        if (flat) Assert.Equal(0, order[2]);
    }
}
