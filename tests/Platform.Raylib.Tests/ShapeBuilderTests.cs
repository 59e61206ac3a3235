/*
 * Checks the generated meshes: winding, normals, tangents, extent, terrain layout and the removal
 * of empty triangles. Build makes a small mesh from a shape's name, so the same theories run over
 * several shapes and name the failing one in their messages. Hills supplies the uneven height
 * field for the terrain.
 */
using System.Numerics;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class ShapeBuilderTests
{
    public static TheoryData<string> Shapes => ["box", "sphere", "cylinder", "cone", "terrain"];

    /// <summary>
    /// Cylinder and cone both come from Lathe and differ in the second radius, where 0 closes the
    /// shape to a tip. Any unlisted name yields the terrain.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "box" => ShapeBuilder.Box(),
        "sphere" => ShapeBuilder.Sphere(8, 12),
        "cylinder" => ShapeBuilder.Lathe(0.5f, 0.5f, 12),
        "cone" => ShapeBuilder.Lathe(0.5f, 0f, 12),
        _ => ShapeBuilder.Terrain(Hills(), 4f),
    };

    /// <summary>
    /// Nine columns by seven rows, stored row by row. The unequal counts, and heights that vary
    /// differently along each direction, make a swap of rows and columns show up.
    /// </summary>
    private static HeightField Hills()
    {
        var heights = new float[9 * 7];
        for (int row = 0; row < 7; row++)
            for (int column = 0; column < 9; column++)
                heights[row * 9 + column] = MathF.Sin(column * 0.8f) + 0.5f * row;
        return new HeightField(9, 7, 0.5f, heights);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Front_faces_wind_counter_clockwise_towards_their_normals(string name)
    {
        MeshData mesh = Build(name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction, so it is skipped here;
            // the test on empty triangles deals with those.
            if (face.LengthSquared() < 1e-10f) continue;
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i + k]]) > 0f, $"{name}: triangle {i / 3} faces away from its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_and_tangents_are_unit_and_orthogonal(string name)
    {
        MeshData mesh = Build(name);
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            var tangent = new Vector3(mesh.Tangents[v].X, mesh.Tangents[v].Y, mesh.Tangents[v].Z);
            Assert.Equal(1f, mesh.Normals[v].Length(), 3);
            Assert.Equal(1f, tangent.Length(), 3);
            Assert.True(MathF.Abs(Vector3.Dot(tangent, mesh.Normals[v])) < 1e-3f, $"{name}: tangent {v} not orthogonal");
            // W holds only a sign, 1 or -1, so its absolute value is exactly 1.
            Assert.Equal(1f, MathF.Abs(mesh.Tangents[v].W));
        }
    }

    /// <summary>
    /// The terrain is left out because its size follows its height field. With 8 rings and 12
    /// segments the round shapes have vertices right on the axes, so they touch the cube's faces;
    /// 10 segments would reach only 0.5 × sin 72° ≈ 0.476 on one of them.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void Primitives_fill_the_unit_cube_around_the_origin(string name)
    {
        MeshData mesh = Build(name);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(new Vector3(-0.5f), min) < 1e-3f, $"{name}: min {min}");
        Assert.True(Vector3.Distance(new Vector3(0.5f), max) < 1e-3f, $"{name}: max {max}");
    }

    [Fact]
    public void Terrain_vertices_are_the_height_field_mirrored_into_the_drawing_frame()
    {
        HeightField field = Hills();
        MeshData mesh = ShapeBuilder.Terrain(field, 4f);
        // Vertex 5 × 9 + 3 = 48 is column 3 of row 5. Applying ToDrawing to the mesh's value gives
        // the field's value back because a mirror undoes itself.
        Assert.Equal(field.Position(3, 5), WorldFrame.ToDrawing(mesh.Positions[5 * 9 + 3]));
        Assert.Equal(field.Normal(3, 5), WorldFrame.ToDrawing(mesh.Normals[5 * 9 + 3]));
        // The coordinates are 3 / 4 and 5 / 4: grid steps divided by the 4 passed to Terrain,
        // going past 1 so that the texture repeats.
        Assert.Equal(new Vector2(0.75f, 1.25f), mesh.Uvs[5 * 9 + 3]);
    }

    [Fact]
    public void Tangents_follow_increasing_u_on_the_terrain()
    {
        // All heights are 0, so no slope tilts the tangents and they can be compared exactly.
        MeshData mesh = ShapeBuilder.Terrain(new HeightField(3, 3, 1f, new float[9]), 1f);
        foreach (Vector4 tangent in mesh.Tangents)
            Assert.Equal(new Vector3(1f, 0f, 0f), new Vector3(tangent.X, tangent.Y, tangent.Z));
    }

    [Fact]
    public void Mesh_data_rejects_indices_outside_the_vertices()
    {
        // With one vertex, 0 is the only valid index. The message has to name the offending one.
        var error = Assert.Throws<ArgumentException>(() => new MeshData([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Contains("Index 1", error.Message);
    }

    [Theory]
    [InlineData("sphere", 8 * 12 * 2, 2 * 12)]   // a triangle of every pole quad is one point
    [InlineData("cone", 12 * 2 + 12, 12)]        // half of each side quad meets at the tip
    [InlineData("cylinder", 12 * 2 + 2 * 12, 0)]
    public void Triangles_that_cover_nothing_go_and_everything_drawn_stays(string name, int built, int empty)
    {
        MeshData mesh = Build(name);
        // The sphere is built with 192 triangles and keeps 168, the cone keeps 24 of 36, and the
        // cylinder loses none of its 48.
        Assert.Equal(built - empty, mesh.TriangleCount);
        double area = 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]], b = mesh.Positions[mesh.Indices[i + 1]], c = mesh.Positions[mesh.Indices[i + 2]];
            double twice = Vector3.Cross(b - a, c - a).Length();
            Assert.True(twice > 1e-5, $"{name}: triangle {i / 3} covers nothing");
            area += twice / 2;
        }
        // The surface drawn is the whole shape's: a unit sphere's is pi (a little less with 12 segments), a unit cylinder's 1.5 pi.
        double expected = name switch { "sphere" => Math.PI, "cylinder" => 1.5 * Math.PI, _ => Math.PI * 0.25 + Math.PI * 0.5 * Math.Sqrt(1.25) };
        // The cone's area is its base, π / 4, plus a side of π × 0.5 × √1.25. Flat facets lie
        // inside the curved surface, so the sum falls short by up to 7 percent; a total above the
        // exact area would mean triangles drawn twice, one below the range that some are missing.
        Assert.InRange(area, expected * 0.93, expected);
    }
}
