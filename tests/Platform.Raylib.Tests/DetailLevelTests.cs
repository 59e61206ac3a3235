using Merla.Platform.Raylib.Rendering3D;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Raylib;

public class DetailLevelTests
{
    // A 24-segment sphere has levels of 24, 12 and 6 segments; the edge around its outline at a
    // level is pi * diameter / segments pixels. Under 48 px across it may be three times the limit.
    [Theory]
    [InlineData(200f, 6f, 0)]  // even 24 segments give 26 px edges: as asked
    [InlineData(50f, 14f, 1)]  // 12 segments give 13.1 px, 6 segments 26 px
    [InlineData(50f, 6f, 0)]   // a stricter level keeps the full shape at the same size
    [InlineData(48f, 5f, 0)]   // 12 segments give 12.6 px
    [InlineData(47f, 5f, 1)]   // small: 12.3 px is within three times 5
    [InlineData(40f, 8f, 2)]   // small: 6 segments give 20.9 px, within 24
    [InlineData(10f, 1f, 1)]   // 12 segments give 2.6 px, 6 segments 5.2 px
    [InlineData(1f, 4f, 2)]
    [InlineData(1f, 0f, 0)]    // no limit: always as asked
    public void A_sphere_takes_the_coarsest_level_whose_edges_stay_within_the_limit(float diameterPixels, float longestEdge, int expected) =>
        Assert.Equal(expected, DetailLevel.Choose(MeshKey.Sphere(24), diameterPixels, longestEdge));

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Plane)]
    [InlineData(MeshShape.Terrain)]
    public void Shapes_without_segments_have_one_level(MeshShape shape) =>
        Assert.Equal(0, DetailLevel.Choose(new MeshKey(shape), 0.5f, 16f));

    [Fact]
    public void Each_quality_level_switches_to_coarser_shapes_later_than_the_one_below()
    {
        var levels = QualitySettings.ProjectLevels;
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].DetailEdgePixels < levels[i - 1].DetailEdgePixels, $"{levels[i].Name} must keep more detail than {levels[i - 1].Name}.");
        // At a size where the lowest level already drops to the coarsest shape, the highest keeps more.
        var cylinder = MeshKey.Cylinder(24);
        Assert.Equal(2, DetailLevel.Choose(cylinder, 25f, levels[0].DetailEdgePixels));
        Assert.True(DetailLevel.Choose(cylinder, 25f, levels[^1].DetailEdgePixels) < 2);
    }

    [Theory]
    [InlineData(1f, 10f, 90f, 720, 36f)]   // the view is 20 units high at 10 units: 1/20 of 720
    [InlineData(2f, 10f, 90f, 720, 72f)]
    [InlineData(1f, 20f, 90f, 720, 18f)]
    [InlineData(1f, 10f, 90f, 360, 18f)]
    [InlineData(3f, 2f, 60f, 720, 720f)]  // nearer than its own size: fills the view
    public void Screen_size_follows_distance_field_of_view_and_view_height(float length, float distance, float fieldOfView, int height, float expected) =>
        Assert.Equal(expected, DetailLevel.ScreenSize(length, distance, fieldOfView, height), 3);
}
