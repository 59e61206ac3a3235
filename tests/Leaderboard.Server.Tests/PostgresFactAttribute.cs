namespace Merla.Leaderboards.Server.Tests;

/// <summary>A test that needs the PostgreSQL server of .ci/postgres-start.sh; skipped, saying so, when MERLA_TEST_PG is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "MERLA_TEST_PG";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
            Skip = $"{Variable} is not set: start a test server with `. .ci/postgres-start.sh` to run the PostgreSQL tests.";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);
}
