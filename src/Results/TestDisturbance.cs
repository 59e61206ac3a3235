using System.Globalization;

namespace Merla.Contracts;

/// <summary>
/// What else the machine did while a test measured: processor time taken by other processes and by the
/// virtual machine's host (steal), the load average at the test's start and end and the processor's
/// frequency. A figure the system does not tell is null ("not measured"). A test over one of the limits
/// is <see cref="Disturbed"/>: its frame rate may be lower than the machine gives when it is quiet.
/// </summary>
public sealed record TestDisturbance
{
    /// <summary>Other processes' average processor use, in cores, above which a test is disturbed.</summary>
    public const double OtherCoresLimit = 0.5;

    /// <summary>Steal time, in cores, above which a test is disturbed.</summary>
    public const double StealCoresLimit = 0.1;

    /// <summary>Processor time of every other process over the test's seconds, in cores.</summary>
    public double? OtherCores { get; init; }

    /// <summary>Time the virtual machine's host gave to others over the test's seconds, in cores.</summary>
    public double? StealCores { get; init; }

    public double? LoadAverageStart { get; init; }
    public double? LoadAverageEnd { get; init; }

    /// <summary>The processors' mean frequency in MHz, averaged over the test's start and end.</summary>
    public double? FrequencyMhz { get; init; }

    public bool Disturbed { get; init; }

    public static bool Exceeds(double? otherCores, double? stealCores) =>
        otherCores > OtherCoresLimit || stealCores > StealCoresLimit;

    /// <summary>"other programs used 2.3 cores during test 2: the result may be low"; null when the test was not disturbed.</summary>
    public string? Warning(int test)
    {
        if (!Disturbed) return null;
        var causes = new List<string>(2);
        if (OtherCores > OtherCoresLimit) causes.Add(Invariant($"other programs used {OtherCores:0.0} cores"));
        if (StealCores > StealCoresLimit) causes.Add(Invariant($"the virtual machine's host took {StealCores:0.00} cores (steal time)"));
        return string.Join(" and ", causes) + Invariant($" during test {test}: the result may be low");
    }

    /// <summary>The limits a test is judged by, as the report states them.</summary>
    public static string Limits => Invariant($"a test is flagged when other programs use more than {OtherCoresLimit:0.0#} cores or steal time exceeds {StealCoresLimit:0.0#} cores on average");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
