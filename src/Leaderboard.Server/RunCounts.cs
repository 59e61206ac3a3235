namespace Merla.Leaderboards.Server;

/// <summary>
/// How many window runs of each render size and clock reached each score, kept beside the board's table
/// by triggers, so a run's rank is a sum over at most a few thousand scores instead of a count of every
/// run above it (millions at scale). The triggers see every insert, delete and change of a row, whoever
/// makes it, in the same transaction, so the counts never drift from the table.
/// </summary>
internal static class RunCounts
{
    public static string TableOf(string table) => table + "_run_counts";

    /// <summary>Makes the counts table, filled from the rows already there, when there is none.</summary>
    public static string Create(string table)
    {
        var counts = TableOf(table);
        return $"""
            DO $$ BEGIN
            IF to_regclass('{counts}') IS NULL THEN
                CREATE TABLE {counts} (render_size TEXT NOT NULL, clock TEXT NOT NULL, score BIGINT NOT NULL, runs BIGINT NOT NULL,
                    PRIMARY KEY (render_size, clock, score));
                {Add(counts, table)}
            END IF;
            END $$
            """;
    }

    /// <summary>Drops the counts and their trigger functions (the triggers go with the board's table).</summary>
    public static string Drop(string table)
    {
        var counts = TableOf(table);
        return $"DROP TABLE IF EXISTS {counts}; DROP FUNCTION IF EXISTS {counts}_added(), {counts}_removed(), {counts}_changed(), {counts}_cleared();";
    }

    /// <summary>
    /// The sums a standing needs, as a subquery of one row (higher, lower, runs) for the run whose size,
    /// clock and score the three expressions give; 0, 0, 0 for a run that has no like runs.
    /// </summary>
    public static string Standing(string table, string size, string clock, string score) =>
        $"SELECT COALESCE(SUM(runs) FILTER (WHERE score > {score}), 0)::BIGINT AS higher, " +
        $"COALESCE(SUM(runs) FILTER (WHERE score < {score}), 0)::BIGINT AS lower, COALESCE(SUM(runs), 0)::BIGINT AS runs " +
        $"FROM {TableOf(table)} WHERE render_size = {size} AND clock = {clock}";

    /// <summary>Adds the ranked rows of <paramref name="rows"/> (a table or transition table) to the counts, in key order so concurrent statements never deadlock.</summary>
    private static string Add(string counts, string rows) =>
        $"""
        INSERT INTO {counts} AS c (render_size, clock, score, runs)
            SELECT render_size, COALESCE(clock, 'real'), score, count(*) FROM {rows}
            WHERE render_size IS NOT NULL AND COALESCE(mode, 'window') = 'window'
            GROUP BY 1, 2, 3 ORDER BY 1, 2, 3
            ON CONFLICT (render_size, clock, score) DO UPDATE SET runs = c.runs + EXCLUDED.runs;
        """;

    private static string Subtract(string counts, string rows) =>
        $"""
        UPDATE {counts} AS c SET runs = c.runs - gone.runs
            FROM (SELECT render_size, COALESCE(clock, 'real') AS clock, score, count(*) AS runs FROM {rows}
                  WHERE render_size IS NOT NULL AND COALESCE(mode, 'window') = 'window' GROUP BY 1, 2, 3) gone
            WHERE c.render_size = gone.render_size AND c.clock = gone.clock AND c.score = gone.score;
        """;

    /// <summary>One statement-level trigger per kind of change: a COPY of millions of rows updates each count once.</summary>
    public static string Triggers(string table)
    {
        var counts = TableOf(table);
        return $"""
        CREATE OR REPLACE FUNCTION {counts}_added() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Add(counts, "added")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {counts}_removed() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Subtract(counts, "removed")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {counts}_changed() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Subtract(counts, "removed")} {Add(counts, "added")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {counts}_cleared() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN DELETE FROM {counts}; RETURN NULL; END $$;
        CREATE OR REPLACE TRIGGER {counts}_added AFTER INSERT ON {table} REFERENCING NEW TABLE AS added
            FOR EACH STATEMENT EXECUTE FUNCTION {counts}_added();
        CREATE OR REPLACE TRIGGER {counts}_removed AFTER DELETE ON {table} REFERENCING OLD TABLE AS removed
            FOR EACH STATEMENT EXECUTE FUNCTION {counts}_removed();
        CREATE OR REPLACE TRIGGER {counts}_changed AFTER UPDATE ON {table} REFERENCING OLD TABLE AS removed NEW TABLE AS added
            FOR EACH STATEMENT EXECUTE FUNCTION {counts}_changed();
        CREATE OR REPLACE TRIGGER {counts}_cleared AFTER TRUNCATE ON {table} FOR EACH STATEMENT EXECUTE FUNCTION {counts}_cleared();
        """;
    }
}
