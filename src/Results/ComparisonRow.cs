using System.Globalization;

namespace Merla.Contracts;

/// <summary>One figure of one test (or of the whole run when <see cref="Test"/> is null) in both runs; a missing one is null.</summary>
public sealed record ComparisonRow(int? Test, string Figure, double? A, double? B)
{
    public double? Change => RunComparison.PercentChange(A, B);

    public string ChangeText => RunComparison.PercentText(Change);

    /// <summary>A frame time is better lower; every other figure higher.</summary>
    public bool HigherIsBetter => Figure != RunComparison.P99FrameTime;

    /// <summary>The figure as shown: whole numbers plain, others with one decimal; "—" when missing.</summary>
    public static string ValueText(double? value) => value switch
    {
        null => RunComparison.Missing,
        { } v when v == Math.Floor(v) && Math.Abs(v) < 1e15 => ((long)v).ToString(CultureInfo.CurrentCulture),
        { } v => v.ToString("0.0", CultureInfo.CurrentCulture),
    };
}
