using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class FrustumTests
{
    // From the origin down -Z with a 90 degree view: at depth d the view reaches d to each side.
    private static readonly Frustum View = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 90f, 1f, 1f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]
    [InlineData(0f, 0f, 10f, 1f, false)]       // behind the camera
    [InlineData(0f, 0f, -150f, 1f, false)]     // beyond the draw distance
    [InlineData(0f, 0f, -100.5f, 1f, true)]    // reaching over the far plane
    [InlineData(12f, 0f, -10f, 1f, false)]     // 1.41 outside the right side
    [InlineData(10.5f, 0f, -10f, 1f, true)]    // 0.35 outside, radius 1
    [InlineData(0f, -12f, -10f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 0.4f, false)]   // between the eye and the near plane
    [InlineData(0f, 0f, -5f, 50f, true)]       // around the whole view
    public void Spheres(float x, float y, float z, float radius, bool expected) =>
        Assert.Equal(expected, View.Intersects(new BoundingSphere(new Vector3(x, y, z), radius)));

    [Theory]
    [InlineData(-1f, -1f, -11f, 1f, 1f, -9f, true)]
    [InlineData(-30f, -1f, -11f, -9.5f, 1f, -9f, true)]    // across the left side
    [InlineData(-30f, -1f, -11f, -12f, 1f, -9f, false)]    // all of it left of the view
    [InlineData(-1f, -1f, 2f, 1f, 1f, 5f, false)]          // behind the camera
    [InlineData(-1f, -1f, -300f, 1f, 1f, -200f, false)]    // beyond the draw distance
    [InlineData(-500f, -500f, -500f, 500f, 500f, 500f, true)]
    public void Boxes(float minX, float minY, float minZ, float maxX, float maxY, float maxZ, bool expected) =>
        Assert.Equal(expected, View.Intersects(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ)));

    [Theory]
    [InlineData(0f, -1f, 0f, true)]    // above the view, its shadow falls into it
    [InlineData(0f, 1f, 0f, false)]    // moving away from the view
    [InlineData(1f, 0f, 0f, false)]    // sideways, it stays above
    public void Swept_spheres_count_when_moving_along_the_direction_brings_them_in(float dx, float dy, float dz, bool expected) =>
        Assert.Equal(expected, View.IntersectsSwept(new BoundingSphere(new Vector3(0f, 20f, -10f), 1f), new Vector3(dx, dy, dz)));

    [Fact]
    public void A_sphere_inside_stays_in_whatever_the_direction() =>
        Assert.True(View.IntersectsSwept(new BoundingSphere(new Vector3(0f, 0f, -10f), 1f), Vector3.UnitY));

    [Theory]
    [InlineData(0f, 0f, -5f, true)]
    [InlineData(9f, 0f, -5f, false)]   // the box is 16 wide: 1 outside its side with radius 0.5
    [InlineData(0f, 0f, -25f, false)]  // behind its far end at 20
    public void Orthographic_volumes_are_boxes(float x, float y, float z, bool expected)
    {
        var box = Frustum.Orthographic(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 16f, 16f, 0.5f, 20f);
        Assert.Equal(expected, box.Intersects(new BoundingSphere(new Vector3(x, y, z), 0.5f)));
    }

    [Fact]
    public void Bounding_spheres_hold_their_points_after_the_world_matrix()
    {
        var sphere = BoundingSphere.Around([new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 1f, 0f)]);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), sphere.Centre);
        Assert.Equal(MathF.Sqrt(0.5f), sphere.Radius, 5);
        // Column-vector matrix as the drawing frame uses: scale 1, 3, 2, then move by (10, 0, -4).
        var world = Matrix4x4.Transpose(Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateTranslation(10f, 0f, -4f));
        var moved = sphere.Transformed(world);
        Assert.Equal(new Vector3(10f, 1.5f, -4f), moved.Centre);
        Assert.Equal(MathF.Sqrt(0.5f) * 3f, moved.Radius, 5);
    }
}
