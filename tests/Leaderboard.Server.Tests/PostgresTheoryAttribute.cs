namespace Merla.Leaderboards.Server.Tests;

/// <summary>A table of cases that needs PostgreSQL; skipped like <see cref="PostgresFactAttribute"/>.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() => Skip = TestDatabase.Missing;
}
