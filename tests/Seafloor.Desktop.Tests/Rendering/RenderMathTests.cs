/*
 * Checks the conversion of placements to raylib's matrix layout with x mirrored, and the sphere
 * test that decides what the camera sees.
 */
using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

public class RenderMathTests
{
    [Fact]
    public void A_placement_reaches_the_gpu_side_in_raylib_s_layout_with_x_mirrored()
    {
        // Row vectors apply the factors from left to right: (0, 0, 1) scales to (0, 0, 2), turns
        // to (2, 0, 0), moves to (3, 2, 3) and is mirrored to (-3, 2, 3).
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        var gpu = RenderMath.ToGpu(world);
        // raylib keeps translation in the last column.
        Assert.Equal(Raymath.MatrixTranslate(-1, 2, 3).M14, gpu.M14);
        var point = new Vector3(0, 0, 1);
        var expected = RenderMath.Mirror(Vector3.Transform(point, world));
        var actual = Raymath.Vector3Transform(point, gpu);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        Assert.Equal(2f, RenderMath.MaxScale(world), 4);
    }

    [Theory]
    [InlineData(0, 0, 50, 1, true)]
    [InlineData(0, 0, -50, 1, false)]
    [InlineData(0, 0, -1.5f, 2, true)]
    [InlineData(0, 0, 250, 1, false)]
    [InlineData(0, 0, 205, 10, true)]
    [InlineData(200, 0, 50, 1, false)]
    [InlineData(45, 0, 50, 1, true)]
    [InlineData(60, 0, 50, 1, false)]
    [InlineData(0, 60, 50, 1, false)]
    [InlineData(0, 60, 50, 40, true)]
    public void The_view_volume_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool seen)
    {
        // With 60 degrees vertically, the view at depth 50 reaches about 28.9 up and 51.3
        // sideways, so x = 45 is seen and x = 60 is not. A sphere counts once any part reaches in:
        // at depth 205, radius 10 crosses the far limit of 200.
        var view = new ViewVolume(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 200f);
        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius));
    }
}
