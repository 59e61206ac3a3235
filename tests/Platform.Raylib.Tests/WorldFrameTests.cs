/*
 * Checks that WorldFrame.ToDrawing turns points and matrices from the world frame into a drawing
 * frame with z mirrored, and that the two conversions agree. For each matrix that Build makes from
 * a name, moving a point and then converting it must give the same place as converting it first
 * and moving it with the converted matrix. A second test pins where the translation sits.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class WorldFrameTests
{
    public static TheoryData<string> Matrices => ["translation", "yaw", "full"];

    private static Matrix4x4 Build(string name) => name switch
    {
        "translation" => Matrix4x4.CreateTranslation(1f, 2f, 3f),
        "yaw" => Matrix4x4.CreateRotationY(0.7f),
        _ => Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.3f, 1.1f) * Matrix4x4.CreateTranslation(-4f, 5f, 6f),
    };

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Converted_matrix_moves_mirrored_points_to_mirrored_places(string name)
    {
        Matrix4x4 world = Build(name);
        Matrix4x4 drawing = WorldFrame.ToDrawing(world);
        Vector3[] points = [Vector3.Zero, new(1f, 0f, 0f), new(0f, 0f, 1f), new(0.3f, -2f, 5f)];
        foreach (Vector3 local in points)
        {
            Vector3 expected = WorldFrame.ToDrawing(Vector3.Transform(local, world));
            // The drawing matrix uses column vectors: p' = M * p.
            Vector3 actual = Vector3.Transform(WorldFrame.ToDrawing(local), Matrix4x4.Transpose(drawing));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{name}: {local} -> {actual}, expected {expected}");
        }
        // Mirroring z on both sides of the matrix brings in a factor of -1 twice, so the
        // determinant is unchanged; for "full" it stays 2 * 1 * 0.5 = 1.
        Assert.Equal(world.GetDeterminant(), drawing.GetDeterminant(), 4);
    }

    [Fact]
    public void Translation_lands_in_the_last_column_with_z_mirrored()
    {
        Matrix4x4 drawing = WorldFrame.ToDrawing(Matrix4x4.CreateTranslation(1f, 2f, 3f));
        Assert.Equal((1f, 2f, -3f), (drawing.M14, drawing.M24, drawing.M34));
    }
}
