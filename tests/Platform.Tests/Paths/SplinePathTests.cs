/*
 * Checks how SplinePath turns control points into a curve that is addressed by distance travelled.
 * Points come either from the transforms of scene objects or from plain vectors, and the tests
 * then read Length, PointAt and TangentAt. They also cover editing a point after the length was
 * read, and a path without points.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Paths;

namespace Merla.Platform.Tests.Paths;

public class SplinePathTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void CurvePassesThroughControlTransformsAndMapsDistanceEvenly()
    {
        var path = _engine.Scenes.Create("Path").AddComponent<SplinePath>();
        Vector3[] corners = [Vector3.Zero, new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];
        foreach (var corner in corners)
        {
            var point = _engine.Scenes.Create("P");
            point.Transform.Position = corner;
            path.ControlPoints.Add(point.Transform);
        }

        float length = path.Length;
        // The three straight sides sum to 30, the shortest way through the corners; the upper
        // limit leaves room for the curve to bulge outwards.
        Assert.InRange(length, 30f, 36f);
        // Distances outside the path are clamped: below zero gives the first point, beyond the
        // length gives the last.
        Assert.Equal(Vector3.Zero, path.PointAt(-5f));
        Assert.True(Vector3.Distance(corners[3], path.PointAt(length + 5f)) < 1e-3f);
        // Equal steps of distance are equal steps along the curve (chords cut the corners a little).
        float step = length / 40f;
        for (int i = 0; i < 40; i++)
            Assert.InRange(Vector3.Distance(path.PointAt(i * step), path.PointAt((i + 1) * step)), step * 0.9f, step * 1.01f);
        var tangent = path.TangentAt(0f);
        Assert.True(tangent.X > 0.9f);
        Assert.Equal(1f, tangent.Length(), 4);
    }

    [Fact]
    public void MovedPointsCountAfterRebuild()
    {
        var path = _engine.Scenes.Create("Path").AddComponent<SplinePath>();
        path.Points.AddRange([Vector3.Zero, new Vector3(4, 0, 0)]);
        // Reading the length before the edit matters: the path has then been worked out once, so
        // the test shows that Rebuild replaces the earlier result.
        Assert.Equal(4f, path.Length, 3);

        path.Points[1] = new Vector3(8, 0, 0);
        path.Rebuild();

        Assert.Equal(8f, path.Length, 3);
    }

    [Fact]
    public void EmptyPathIsAnError()
    {
        var path = _engine.Scenes.Create("Path").AddComponent<SplinePath>();
        var error = Assert.Throws<InvalidOperationException>(() => path.PointAt(1f));
        Assert.Contains("Path", error.Message);
    }
}
