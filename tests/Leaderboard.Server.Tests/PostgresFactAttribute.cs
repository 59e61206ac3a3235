namespace Merla.Leaderboards.Server.Tests;

/// <summary>A test that needs PostgreSQL (<see cref="TestDatabase"/>); skipped, saying how to install it, when the server programs are missing.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = TestDatabase.Missing;
}
