namespace Merla.Leaderboards.Server;

/// <summary>
/// How many window runs the board has of each clock, render size, renderer and preset, kept beside the board's
/// table by triggers like <see cref="RunCounts"/>: the board's filters offer only values it has runs of, each
/// with its count, from a table of a few hundred rows instead of a count over millions. A run without a
/// renderer or preset counts under "" for it.
/// </summary>
internal static class RunKinds
{
    public static string TableOf(string table) => table + "_run_kinds";

    /// <summary>Makes the kinds table, filled from the rows already there, when there is none.</summary>
    public static string Create(string table)
    {
        var kinds = TableOf(table);
        return $"""
            DO $$ BEGIN
            IF to_regclass('{kinds}') IS NULL THEN
                CREATE TABLE {kinds} (clock TEXT NOT NULL, render_size TEXT NOT NULL, renderer TEXT NOT NULL, preset TEXT NOT NULL, runs BIGINT NOT NULL,
                    PRIMARY KEY (clock, render_size, renderer, preset));
                {Add(kinds, table)}
            END IF;
            END $$
            """;
    }

    public static string Drop(string table)
    {
        var kinds = TableOf(table);
        return $"DROP TABLE IF EXISTS {kinds}; DROP FUNCTION IF EXISTS {kinds}_added(), {kinds}_removed(), {kinds}_changed(), {kinds}_cleared();";
    }

    private const string Kind = "COALESCE(clock, 'real'), render_size, COALESCE(renderer, ''), COALESCE(preset, '')";

    private const string Counted = "render_size IS NOT NULL AND COALESCE(mode, 'window') = 'window'";

    /// <summary>Adds the rows of <paramref name="rows"/> to the counts, in key order so concurrent statements never deadlock.</summary>
    private static string Add(string kinds, string rows) =>
        $"""
        INSERT INTO {kinds} AS k (clock, render_size, renderer, preset, runs)
            SELECT {Kind}, count(*) FROM {rows} WHERE {Counted}
            GROUP BY 1, 2, 3, 4 ORDER BY 1, 2, 3, 4
            ON CONFLICT (clock, render_size, renderer, preset) DO UPDATE SET runs = k.runs + EXCLUDED.runs;
        """;

    private static string Subtract(string kinds, string rows) =>
        $"""
        UPDATE {kinds} AS k SET runs = k.runs - gone.runs
            FROM (SELECT {Kind}, count(*) AS runs FROM {rows} WHERE {Counted} GROUP BY 1, 2, 3, 4) gone (clock, render_size, renderer, preset, runs)
            WHERE k.clock = gone.clock AND k.render_size = gone.render_size AND k.renderer = gone.renderer AND k.preset = gone.preset;
        """;

    /// <summary>One statement-level trigger per kind of change, as for the counts per score.</summary>
    public static string Triggers(string table)
    {
        var kinds = TableOf(table);
        return $"""
        CREATE OR REPLACE FUNCTION {kinds}_added() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Add(kinds, "added")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {kinds}_removed() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Subtract(kinds, "removed")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {kinds}_changed() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN {Subtract(kinds, "removed")} {Add(kinds, "added")} RETURN NULL; END $$;
        CREATE OR REPLACE FUNCTION {kinds}_cleared() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN DELETE FROM {kinds}; RETURN NULL; END $$;
        CREATE OR REPLACE TRIGGER {kinds}_added AFTER INSERT ON {table} REFERENCING NEW TABLE AS added
            FOR EACH STATEMENT EXECUTE FUNCTION {kinds}_added();
        CREATE OR REPLACE TRIGGER {kinds}_removed AFTER DELETE ON {table} REFERENCING OLD TABLE AS removed
            FOR EACH STATEMENT EXECUTE FUNCTION {kinds}_removed();
        CREATE OR REPLACE TRIGGER {kinds}_changed AFTER UPDATE ON {table} REFERENCING OLD TABLE AS removed NEW TABLE AS added
            FOR EACH STATEMENT EXECUTE FUNCTION {kinds}_changed();
        CREATE OR REPLACE TRIGGER {kinds}_cleared AFTER TRUNCATE ON {table} FOR EACH STATEMENT EXECUTE FUNCTION {kinds}_cleared();
        """;
    }
}
