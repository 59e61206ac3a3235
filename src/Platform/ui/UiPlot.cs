using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>
/// A graph of values across its rectangle, left to right: a line in <see cref="UiGraphic.Color"/> over
/// a fainter fill down to 0 at the bottom edge; <see cref="Top"/> is the value at the top edge (higher
/// values stay at the edge). The values live in an array sized once, written in place through
/// <see cref="Points"/>, so a graph that changes allocates nothing.
/// </summary>
public sealed class UiPlot : UiGraphic
{
    private readonly float[] _points;
    private int _count;
    private float _top = 1f;

    public UiPlot(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _points = new float[capacity];
        RaycastTarget = false;
    }

    public int Capacity => _points.Length;

    /// <summary>The whole array, to write new values into before setting <see cref="Count"/>.</summary>
    public Span<float> Points => _points;

    /// <summary>The values drawn, the first <see cref="Count"/> of <see cref="Points"/>.</summary>
    public ReadOnlySpan<float> Values => _points.AsSpan(0, _count);

    public int Count
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, _points.Length);
            _count = value;
        }
    }

    /// <summary>The value at the top edge, above 0.</summary>
    public float Top
    {
        get => _top;
        set => _top = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The top of a graph must be a finite value above 0.");
    }

    /// <summary>The fill under the line; transparent leaves only the line.</summary>
    public Color FillColor { get; set; } = Color.White.WithAlpha(0.25f);

    /// <summary>Line thickness in canvas units.</summary>
    public float LineWidth { get; set; } = 2f;

    /// <summary>Where value <paramref name="index"/> sits as fractions of the rectangle: x from the left, y from the bottom (0 to 1).</summary>
    public (float X, float Y) PointAt(int index)
    {
        float x = _count <= 1 ? 0.5f : index / (float)(_count - 1);
        float y = Math.Clamp(_points[index] / _top, 0f, 1f);
        return (x, float.IsNaN(y) ? 0f : y);
    }
}
