namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// The PostgreSQL server the tests share: the one MERLA_TEST_PG names (CI's, or any a developer starts),
/// else a throwaway cluster of the test run's own, started at the first test that asks and stopped
/// when the run ends, so that a fresh machine with the server programs installed runs every test.
/// </summary>
public static class TestDatabase
{
    public const string Variable = "MERLA_TEST_PG";

    private static readonly Lazy<string> Shared = new(StartOwn, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string? Missing =>
        Given is not null || ThrowawayPostgres.Installed ? null
            : $"PostgreSQL server programs not found: install them (apt-get install -y postgresql) or set {Variable} to a server's connection string.";

    /// <summary>The shared server's connection string; starts the run's own cluster the first time when none is given.</summary>
    public static string ConnectionString => Given ?? Shared.Value;

    private static string? Given => Environment.GetEnvironmentVariable(Variable) is { } given && !string.IsNullOrWhiteSpace(given) ? given : null;

    private static string StartOwn()
    {
        var cluster = ThrowawayPostgres.Start() ?? throw new InvalidOperationException(Missing);
        cluster.StopWhenThisProcessEnds();
        return cluster.ConnectionString;
    }
}
