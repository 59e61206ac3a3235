namespace Merla.Leaderboards.Server.Tests;

/// <summary>A table of cases that needs the PostgreSQL server of .ci/postgres-start.sh; skipped like <see cref="PostgresFactAttribute"/>.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (string.IsNullOrWhiteSpace(PostgresFactAttribute.ConnectionString))
            Skip = $"{PostgresFactAttribute.Variable} is not set: start a test server with `. .ci/postgres-start.sh` to run the PostgreSQL tests.";
    }
}
