namespace Merla.Leaderboards.Server;

/// <summary>
/// The board's schema as numbered migrations, oldest first. A change to the schema is a new migration at
/// the end, never an edit of one that has run somewhere. Every step does nothing when its work is already
/// there, so the first `migrate` on a board made before migrations were numbered brings it to the same schema.
/// </summary>
internal static class BoardMigrations
{
    /// <summary>
    /// The clock and mode as the board reads them (rows from before run records are real-clock window
    /// runs). Every ranked query must use these same expressions, or the indexes on them do not serve it.
    /// </summary>
    public const string ClockKey = "COALESCE(clock, 'real')";
    public const string Ranked = "COALESCE(mode, 'window') <> 'headless'";

    /// <summary>
    /// The board's order (higher score, then earlier, then first stored) as one ascending key, so that
    /// the indexes end in it and a page's cursor is one row comparison the index starts at.
    /// </summary>
    public const string Order = "(-score), \"timestamp\", id";

    public static IReadOnlyList<SchemaMigration> Of(string table) =>
    [
        new(1, "the board's table", [new(
            $"""
            CREATE TABLE IF NOT EXISTS {table} (id BIGSERIAL PRIMARY KEY, user_id TEXT NOT NULL, username TEXT NOT NULL,
                score BIGINT NOT NULL, "timestamp" BIGINT NOT NULL, data TEXT);
            ALTER TABLE {table} ADD COLUMN IF NOT EXISTS run_id TEXT, ADD COLUMN IF NOT EXISTS mode TEXT, ADD COLUMN IF NOT EXISTS renderer TEXT,
                ADD COLUMN IF NOT EXISTS render_size TEXT, ADD COLUMN IF NOT EXISTS clock TEXT, ADD COLUMN IF NOT EXISTS preset TEXT
            """)]),
        // A repeated record is a no-op through this index (ON CONFLICT (run_id)).
        new(2, "one row per run id", [MigrationStep.Index($"{table}_run_id", $"ON {table} (run_id)", unique: true)]),
        new(3, "the board's indexes in its order", [
            MigrationStep.Index($"{table}_board", $"ON {table} ({ClockKey}, {Order}) WHERE {Ranked}"),
            MigrationStep.Index($"{table}_board_size", $"ON {table} ({ClockKey}, render_size, {Order}) WHERE {Ranked}"),
            MigrationStep.Index($"{table}_board_renderer", $"ON {table} ({ClockKey}, renderer, {Order}) WHERE {Ranked}"),
            MigrationStep.Index($"{table}_board_size_preset", $"ON {table} ({ClockKey}, render_size, preset, {Order}) WHERE {Ranked}"),
            .. new[] { "rank", "top", "top_size", "top_renderer", "top_preset" }.Select(old => MigrationStep.DropIndex($"{table}_{old}")),
            // An index on expressions has no statistics until the table is next analysed, which on a large board may be
            // days away: meanwhile the planner may sort thousands of rows instead of reading the index in order.
            // Analysing samples a fixed number of rows and takes no lock that stops writes.
            new($"ANALYZE {table}"),
        ]),
        new(4, "counts of runs per score", [new(RunCounts.Create(table)), new(RunCounts.Triggers(table))]),
        // The board's "timestamp" became the service's time of receipt; the machine's own clock is kept beside it.
        new(5, "the machine's own timestamp", [new($"ALTER TABLE {table} ADD COLUMN IF NOT EXISTS client_timestamp BIGINT")]),
        // The board's filters list what it has, with counts, without counting the board.
        new(6, "counts of runs per kind", [new(RunKinds.Create(table)), new(RunKinds.Triggers(table))]),
        new(7, "run tokens", [new($"ALTER TABLE {table} ADD COLUMN IF NOT EXISTS token_id TEXT, ADD COLUMN IF NOT EXISTS token_issued BIGINT")]),
        // A run token is taken once: a second run with it conflicts here (ON CONFLICT DO NOTHING).
        new(8, "each run token used once", [MigrationStep.Index($"{table}_token", $"ON {table} (token_id) WHERE token_id IS NOT NULL", unique: true)]),
    ];
}
