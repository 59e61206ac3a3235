using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Platform.Paths;

/// <summary>
/// A smooth curve (Catmull-Rom) through control points: the world positions of <see cref="ControlPoints"/>
/// when any are set, else the listed <see cref="Points"/>. Distance along the curve maps to a point
/// through an arc-length table built on first use and again after <see cref="Rebuild"/>.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSegment = 24;

    private readonly List<Vector3> _knots = [];
    private float[] _lengths = [];
    private bool _built;

    /// <summary>Transforms whose world positions the curve passes through, in order.</summary>
    public List<Transform> ControlPoints { get; } = [];

    /// <summary>Points the curve passes through when no control transforms are set.</summary>
    public List<Vector3> Points { get; } = [];

    public float Length
    {
        get
        {
            EnsureBuilt();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>Reads the control points again (after they moved or the lists changed).</summary>
    public void Rebuild() => _built = false;

    /// <summary>The point at <paramref name="distance"/> along the curve, clamped to its ends.</summary>
    public Vector3 PointAt(float distance)
    {
        EnsureBuilt();
        if (_knots.Count == 1) return _knots[0];
        var (segment, t) = Locate(distance);
        return CatmullRom(segment, t);
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/>; zero for a path of one point.</summary>
    public Vector3 TangentAt(float distance)
    {
        EnsureBuilt();
        if (_knots.Count < 2) return Vector3.Zero;
        var (segment, t) = Locate(distance);
        var derivative = CatmullRomDerivative(segment, t);
        return derivative.LengthSquared() < 1e-12f ? Vector3.Normalize(_knots[segment + 1] - _knots[segment]) : Vector3.Normalize(derivative);
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        _knots.Clear();
        if (ControlPoints.Count > 0)
            foreach (var point in ControlPoints) _knots.Add(point.Position);
        else
            _knots.AddRange(Points);
        if (_knots.Count == 0) throw new InvalidOperationException($"Path \"{Name}\" has no control points.");
        BuildTable();
        _built = true;
    }

    /// <summary>Cumulative length at each sample; sample k of segment s is at index s * SamplesPerSegment + k.</summary>
    private void BuildTable()
    {
        int segments = _knots.Count - 1;
        _lengths = new float[segments * SamplesPerSegment + (segments > 0 ? 1 : 0)];
        if (segments == 0) return;
        var previous = _knots[0];
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var point = CatmullRom(s, k / (float)SamplesPerSegment);
                total += Vector3.Distance(previous, point);
                previous = point;
                _lengths[s * SamplesPerSegment + k] = total;
            }
        }
    }

    private (int Segment, float T) Locate(float distance)
    {
        float clamped = Math.Clamp(distance, 0f, _lengths[^1]);
        int index = Array.BinarySearch(_lengths, clamped);
        if (index < 0) index = ~index;
        index = Math.Clamp(index, 1, _lengths.Length - 1);
        float before = _lengths[index - 1], after = _lengths[index];
        float within = after > before ? (clamped - before) / (after - before) : 0f;
        float sample = index - 1 + within;
        int segment = Math.Min((int)(sample / SamplesPerSegment), _knots.Count - 2);
        return (segment, sample / SamplesPerSegment - segment);
    }

    /// <summary>A knot, with mirrored knots beyond both ends so that the curve leaves and reaches them at full pace.</summary>
    private Vector3 Knot(int index)
    {
        int last = _knots.Count - 1;
        if (index < 0) return 2f * _knots[0] - _knots[1];
        if (index > last) return 2f * _knots[last] - _knots[last - 1];
        return _knots[index];
    }

    private Vector3 CatmullRom(int segment, float t)
    {
        Vector3 p0 = Knot(segment - 1), p1 = Knot(segment), p2 = Knot(segment + 1), p3 = Knot(segment + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 CatmullRomDerivative(int segment, float t)
    {
        Vector3 p0 = Knot(segment - 1), p1 = Knot(segment), p2 = Knot(segment + 1), p3 = Knot(segment + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }
}
