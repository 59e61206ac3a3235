/*
 * Checks that a MeshKey compares by shape and segment count, and that AtDetail derives the key of
 * a coarser level from it.
 */
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Tests.Raylib;

public class MeshKeyTests
{
    [Fact]
    public void The_segment_count_is_part_of_a_round_meshs_identity()
    {
        Assert.NotEqual(MeshKey.Sphere(12), MeshKey.Sphere(24));
        Assert.NotEqual(MeshKey.Cylinder(12), MeshKey.Cone(12));
        Assert.Equal(MeshKey.Cylinder(16), MeshKey.Cylinder(16));
        // The repeated Sphere(12) collapses, so hash codes agree with equality and keys can index
        // a dictionary.
        Assert.Equal(2, new HashSet<MeshKey> { MeshKey.Sphere(12), MeshKey.Sphere(24), MeshKey.Sphere(12) }.Count);
    }

    /// <summary>
    /// Each level halves once: 24 gives 12, then 6. A cylinder's 8 would give 4 but is raised to 5,
    /// while a cone asked for with 4 stays at 4 although that is below the minimum.
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Sphere, 24, 1, 12)]
    [InlineData(MeshShape.Sphere, 24, 2, 6)]
    [InlineData(MeshShape.Sphere, 24, 9, 6)]        // never below the sphere's minimum
    [InlineData(MeshShape.Cylinder, 8, 1, 5)]       // nor the lathe's
    [InlineData(MeshShape.Cone, 4, 2, 4)]           // and never more than asked
    [InlineData(MeshShape.Cone, 36, 0, 36)]
    public void Coarser_levels_halve_the_segments(MeshShape shape, int segments, int level, int expected) =>
        Assert.Equal(new MeshKey(shape, expected), new MeshKey(shape, segments).AtDetail(level));

    [Fact]
    public void Shapes_without_segments_are_the_same_at_every_level() => Assert.Equal(MeshKey.Box, MeshKey.Box.AtDetail(2));

    /// <summary>
    /// Refused when the key is made, before a mesh is built from it.
    /// </summary>
    [Fact]
    public void A_round_mesh_needs_three_segments() => Assert.Throws<ArgumentOutOfRangeException>(() => MeshKey.Sphere(2));
}
