/*
 * Checks the rectangle of shadow map texels that a bounding sphere covers. SunView builds the
 * sun's matrix, TexelsCovered turns a sphere into a rectangle, and Texel projects single points
 * independently to test the answer. The rectangle has to contain the sphere, stay close to it and
 * never leave the map. The map spans 100 units with 1024 texels, or 10.24 texels a unit.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

// The texels a caster drawn over the still map can reach: what the next frame copies back from it.
public class ShadowTexelsTests
{
    private const int Size = 1024;
    private const float Width = 100f;

    // The sun's orthographic view as raylib hands it over: column vectors.
    private static Matrix4x4 SunView(Vector3 towardsSun)
    {
        // With the sun nearly overhead the Y axis is almost parallel to the view direction and
        // cannot serve as up, so Z takes its place.
        Vector3 up = MathF.Abs(towardsSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 rowVectors = Matrix4x4.CreateLookAt(towardsSun * 200f, Vector3.Zero, up) * Matrix4x4.CreateOrthographic(Width, Width, 0.05f, 400f);
        // System.Numerics builds matrices for row vectors; transposing gives the column form, and
        // Texel transposes it back before using Vector4.Transform.
        return Matrix4x4.Transpose(rowVectors);
    }

    private static Vector2 Texel(Vector3 point, Matrix4x4 columnVectors)
    {
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), Matrix4x4.Transpose(columnVectors));
        // Maps clip coordinates from -1..1 to 0..1024. No division by w is needed, because it
        // stays 1 in an orthographic projection.
        return (new Vector2(clip.X, clip.Y) * 0.5f + new Vector2(0.5f)) * Size;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 30f, 2f, -12f, 0.4f)]
    [InlineData(-0.6f, 0.7f, 0.4f, -20f, 5f, 25f, 2.5f)]
    [InlineData(0.3f, 0.9f, -0.3f, 44f, 0f, 10f, 8f)]
    public void Every_point_of_the_sphere_lands_inside_its_rectangle_and_the_rectangle_stays_close(float sx, float sy, float sz, float x, float y, float z, float radius)
    {
        Matrix4x4 sun = SunView(Vector3.Normalize(new Vector3(sx, sy, sz)));
        var sphere = new BoundingSphere(new Vector3(x, y, z), radius);

        TexelRectangle covered = ShadowMap.TexelsCovered(sphere, sun, Size);

        for (int i = 0; i < 200; i++)
        {
            // Spreads 200 points over the sphere in a spiral: h climbs evenly from -0.995 to
            // 0.995, ring is the circle's radius at that height, and a turns by about 137.5
            // degrees a step.
            float a = i * 2.39996f, h = (i + 0.5f) / 100f - 1f, ring = MathF.Sqrt(1f - h * h);
            Vector2 t = Texel(sphere.Centre + new Vector3(ring * MathF.Cos(a), h, ring * MathF.Sin(a)) * radius, sun);
            Assert.InRange(t.X, covered.X, covered.X + covered.Width);
            Assert.InRange(t.Y, covered.Y, covered.Y + covered.Height);
        }
        // The sphere's diameter in texels, 20.48 for radius 1. Up to 4 more are allowed for
        // rounding outwards and a margin, so a rectangle that is merely large fails.
        float across = 2f * radius * Size / Width;
        Assert.InRange(covered.Width, across, across + 4f);
        Assert.InRange(covered.Height, across, across + 4f);
    }

    /// <summary>
    /// The map ends 50 units from the origin. The first sphere reaches 52 and crosses one edge; the
    /// second is centred on a corner.
    /// </summary>
    [Theory]
    [InlineData(49f, 0f, 3f)]
    [InlineData(-50f, 50f, 5f)]
    public void A_sphere_across_the_edge_is_cut_to_the_map(float x, float z, float radius)
    {
        TexelRectangle covered = ShadowMap.TexelsCovered(new BoundingSphere(new Vector3(x, 0f, z), radius), SunView(Vector3.UnitY), Size);

        Assert.True(covered.Width > 0 && covered.Height > 0);
        Assert.True(covered.X >= 0 && covered.Y >= 0 && covered.X + covered.Width <= Size && covered.Y + covered.Height <= Size, $"{covered}");
    }

    [Fact]
    public void A_sphere_outside_the_map_covers_nothing()
    {
        // The nearest point is at 88, well past the edge at 50. One zero side is enough to make
        // the rectangle empty.
        TexelRectangle covered = ShadowMap.TexelsCovered(new BoundingSphere(new Vector3(90f, 0f, 0f), 2f), SunView(Vector3.UnitY), Size);

        Assert.True(covered.Width == 0 || covered.Height == 0, $"{covered}");
    }
}
