namespace Merla.Leaderboards.Server;

/// <summary>
/// One statement of a migration. Every step may run again after a migration stopped half way, so each is
/// written to do nothing when its work is already there. An index step is built CONCURRENTLY, outside any
/// transaction, so the board keeps taking runs while it builds; the others run in the migration's transaction.
/// </summary>
internal sealed record MigrationStep(string Sql, string? ConcurrentIndex = null)
{
    /// <summary>An index built without blocking writes; <paramref name="definition"/> is what follows "CREATE [UNIQUE] INDEX CONCURRENTLY name".</summary>
    public static MigrationStep Index(string name, string definition, bool unique = false) =>
        new($"CREATE {(unique ? "UNIQUE " : "")}INDEX CONCURRENTLY IF NOT EXISTS {name} {definition}", name);

    /// <summary>Drops an index without blocking writes (also outside a transaction).</summary>
    public static MigrationStep DropIndex(string name) => new($"DROP INDEX CONCURRENTLY IF EXISTS {name}", name);

    public bool OutsideTransaction => ConcurrentIndex is not null;
}
