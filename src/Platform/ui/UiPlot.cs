using System.Globalization;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Merla.Platform.Ui;

/// <summary>
/// A graph of values across its rectangle, left to right: a line in <see cref="UiGraphic.Color"/> over
/// a fainter fill down to 0 at the bottom edge; <see cref="Top"/> is the value at the top edge (higher
/// values stay at the edge). The values live in an array sized once, written in place through
/// <see cref="Points"/>, so a graph that changes allocates nothing. With <see cref="Unit"/> set it has
/// axes: the values' scale up the left (0 and two more marks, in that unit) over a baseline, the time
/// the values span along the bottom (when <see cref="Seconds"/> is known) and, when set, a
/// <see cref="Marker"/> value (a median, say) as a line across. Their labels are made only when the
/// scale changes.
/// </summary>
public sealed class UiPlot : UiGraphic
{
    private readonly float[] _points;
    private int _count;
    private float _top = 1f;
    private float _seconds;
    private string _unit = "";
    private float _marker = float.NaN;
    private (float Top, float Seconds, string Unit, float Marker) _ticksMadeFor = (float.NaN, float.NaN, "", float.NaN);
    private readonly List<AxisTick> _valueTicks = [];
    private readonly List<AxisTick> _timeTicks = [];
    private string _markerText = "";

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

    /// <summary>The unit of the values, shown on the value axis ("ms"); empty draws the graph without axes.</summary>
    public string Unit
    {
        get => _unit;
        set => _unit = value ?? "";
    }

    /// <summary>How many seconds the values span, left edge to right, marked along the bottom; 0 when not known.</summary>
    public float Seconds
    {
        get => _seconds;
        set => _seconds = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A graph's time must be a finite number of seconds, 0 or more.");
    }

    /// <summary>A value drawn as a line across the graph, named by <see cref="MarkerName"/>; NaN for none.</summary>
    public float Marker
    {
        get => _marker;
        set => _marker = value;
    }

    public string MarkerName { get; set; } = "median";

    /// <summary>The marker line's colour.</summary>
    public Color MarkerColor { get; set; } = Color.White;

    /// <summary>The colour of the axes, their marks and labels.</summary>
    public Color AxisColor { get; set; } = new(0.6f, 0.63f, 0.7f, 1f);

    /// <summary>Size of the axis labels in canvas units.</summary>
    public int AxisFontSize { get; set; } = 13;

    /// <summary>Marks up the value axis, bottom (0) to top; empty without a <see cref="Unit"/>.</summary>
    public IReadOnlyList<AxisTick> ValueTicks
    {
        get
        {
            MakeTicks();
            return _valueTicks;
        }
    }

    /// <summary>Marks along the time axis, left (0 s) to right; empty while the time is not known.</summary>
    public IReadOnlyList<AxisTick> TimeTicks
    {
        get
        {
            MakeTicks();
            return _timeTicks;
        }
    }

    /// <summary>The marker's label ("median 16.7 ms"); empty when there is no marker.</summary>
    public string MarkerText
    {
        get
        {
            MakeTicks();
            return _markerText;
        }
    }

    /// <summary>The marker's height as a fraction of the rectangle (0 to 1).</summary>
    public float MarkerAt => Math.Clamp(_marker / _top, 0f, 1f);

    internal override void AddLook(ref PictureHash hash)
    {
        hash.Add(_count);
        foreach (float value in Values) hash.Add(value);
        hash.Add(_top);
        hash.Add(FillColor);
        hash.Add(LineWidth);
        hash.Add(_unit);
        hash.Add(_seconds);
        hash.Add(_marker);
        hash.Add(MarkerName);
        hash.Add(MarkerColor);
        hash.Add(AxisColor);
        hash.Add(AxisFontSize);
    }

    private void MakeTicks()
    {
        var key = (_top, _seconds, _unit, _marker);
        if (key.Equals(_ticksMadeFor)) return;
        _ticksMadeFor = key;
        _valueTicks.Clear();
        _timeTicks.Clear();
        _markerText = "";
        if (_unit.Length == 0) return;
        for (int i = 0; i <= 2; i++) _valueTicks.Add(new AxisTick(i / 2f, Number(_top * i / 2f) + (i == 2 ? " " + _unit : "")));
        if (float.IsFinite(_marker) && _marker >= 0f) _markerText = MarkerName + " " + Number(_marker) + " " + _unit;
        if (_seconds <= 0f) return;
        // At most five round steps along the test's time.
        float step = MathX.RoundStepAtLeast(_seconds / 5);
        for (float t = 0f; t <= _seconds + step * 1e-3f; t += step) _timeTicks.Add(new AxisTick(t / _seconds, Number(t)));
        _timeTicks[^1] = _timeTicks[^1] with { Text = _timeTicks[^1].Text + " s" };
    }

    private static string Number(float value) =>
        value.ToString(value >= 100f || value == MathF.Round(value) ? "0" : value >= 10f ? "0.#" : "0.##", CultureInfo.CurrentCulture);

    /// <summary>Where value <paramref name="index"/> sits as fractions of the rectangle: x from the left, y from the bottom (0 to 1).</summary>
    public (float X, float Y) PointAt(int index)
    {
        float x = _count <= 1 ? 0.5f : index / (float)(_count - 1);
        float y = Math.Clamp(_points[index] / _top, 0f, 1f);
        return (x, float.IsNaN(y) ? 0f : y);
    }
}
