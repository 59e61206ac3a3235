namespace Merla.Contracts;

/// <summary>
/// The highest score a window run can reach. The meter holds every drawn frame to its target rate, so
/// neither a test's highest nor its average rate can pass it, and the lowest rate starts at its ceiling
/// and only falls. A stored score above that was not drawn: it is a headless run, whatever its row says.
/// </summary>
public static class WindowScoreLimit
{
    public const int TargetFrameRate = 500;
    public const int MinimumCeiling = 60;

    /// <summary>A test's score is ten times its highest, average and lowest rate; a run's, its tests' average.</summary>
    public const int Highest = (TargetFrameRate + TargetFrameRate + MinimumCeiling) * 10;
}
