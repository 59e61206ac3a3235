using System.Diagnostics;
using System.Globalization;
using Merla.Leaderboards.Server;
using Npgsql;
using NpgsqlTypes;

namespace Merla.Bench;

/// <summary>
/// A board of millions of plausible window runs, filled by COPY: sizes, clocks, renderers, presets and
/// scores spread as a real board's would be (some two thousand distinct scores on ten million runs), every figure one the
/// meter can measure. One run in a
/// thousand carries its whole record, the others only the columns the board reads (a full record is
/// 1.5 KB: ten million of them would be 15 GB for nothing the queries read).
/// </summary>
internal static class BoardFill
{
    private const int Batch = 250_000;
    private const int RecordEvery = 1000;

    public static readonly (string Size, int Weight)[] Sizes = [("1280x720", 60), ("1920x1080", 25), ("2560x1440", 8), ("800x600", 4), ("3840x2160", 3)];
    public static readonly string[] Presets = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    public static readonly string[] Renderers = Enumerable.Range(0, 40).Select(i => $"Renderer {i:00} (driver {i * 7 % 13}.{i % 5})").ToArray();

    /// <summary>
    /// Migrates <paramref name="table"/> and fills it up to <paramref name="rows"/> rows, the board's indexes
    /// dropped while COPY runs and built again after by the migrations' own statements (concurrently, as
    /// `migrate` builds them), many times faster than keeping them up to date row by row.
    /// </summary>
    public static async Task EnsureAsync(NpgsqlDataSource source, string table, long rows)
    {
        await new BoardSchema(source, table).MigrateAsync(CancellationToken.None);
        long present = await CountAsync(source, table);
        if (present >= rows) return;
        var clock = Stopwatch.StartNew();
        var steps = BoardMigrations.Of(table).SelectMany(m => m.Steps).Where(s => s.Sql.StartsWith("CREATE", StringComparison.Ordinal) && s.OutsideTransaction).ToArray();
        foreach (var step in steps) await Execute(source, $"DROP INDEX IF EXISTS {step.ConcurrentIndex}");
        await Fill(source, table, present, rows);
        var filled = clock.Elapsed;
        foreach (var step in steps) await Execute(source, step.Sql);
        await Execute(source, $"VACUUM ANALYZE {table}");
        await Execute(source, $"VACUUM ANALYZE {RunCounts.TableOf(table)}");
        Console.WriteLine(FormattableString.Invariant(
            $"filled {rows - present:N0} rows by COPY in {filled.TotalSeconds:0} s and built the board's {steps.Length} indexes concurrently in {(clock.Elapsed - filled).TotalSeconds:0} s"));
    }

    public static async Task<long> CountAsync(NpgsqlDataSource source, string table)
    {
        await using var command = source.CreateCommand($"SELECT count(*) FROM {table}");
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>A window run whose score follows from its tests.</summary>
    public static RunRecord Run(string id, RunTestRecord[] tests, string size, string clock, string renderer, string machine = "Bench machine") => new()
    {
        RunId = id, Mode = RunRecord.WindowMode, Clock = clock, AppVersion = "bench", Date = "2026-12-25T12:00:00+00:00", RenderSize = size,
        Graphics = new RunGraphics(renderer, "Vendor", "4.6"), Machine = new RunMachine("bench", machine, "CPU", 16, 32000, "Linux"),
        Tests = tests, Score = RunRecord.Average(tests.Select(t => t.Score)), AverageFps = RunRecord.Average(tests.Select(t => t.AvgFps)),
        FramesPerSecond = RunRecord.FramesOverSeconds(tests),
    };

    /// <summary>
    /// Three tests around one frame rate, each its own (so the board holds thousands of distinct
    /// scores, as a real one does), with figures the meter can measure: no rate above its target, a
    /// minimum no higher than its starting 60, frames over seconds at the average, and (with
    /// <paramref name="graphs"/>) a graph and percentiles that agree with them.
    /// </summary>
    public static RunTestRecord[] Tests(Random random, int around, string preset, bool graphs) => Enumerable.Range(1, 3).Select(no =>
    {
        int avg = Math.Max(2, (int)(around * (0.7 + random.NextDouble() * 0.6)));
        int max = Math.Min(avg * 2 + random.Next(avg), WindowScoreLimit.TargetFrameRate);
        int min = Math.Min(Math.Max(1, avg / 2 - random.Next(avg / 4 + 1)), WindowScoreLimit.MinimumCeiling);
        var graph = Graph(avg * 30, 30, min);
        return new RunTestRecord
        {
            Test = no, Scene = "AutoTest" + no, Preset = preset, MaxFps = max, AvgFps = avg, MinFps = min, Score = RunRecord.TestScore(max, avg, min),
            Frames = avg * 30, Seconds = 30, FramesPerSecond = avg, MeanFrameMs = Math.Round(1000.0 / avg, 6), MedianFrameMs = Math.Round(1000.0 / avg, 3),
            P95FrameMs = graph.P95, P99FrameMs = graph.P99, OnePercentLowFps = avg * 0.6, FrameTimesMs = graphs ? graph.Points : null,
        };
    }).ToArray();

    /// <summary>
    /// A graph that agrees with the frames and seconds: points from the mean frame time to half as much again
    /// where there are three frames a point or more, else at the mean; one as slow as the minimum allows.
    /// </summary>
    private static (float[] Points, double P95, double P99) Graph(long frames, double seconds, int min)
    {
        int count = (int)Math.Min(FrameTimeSeries.MaxPoints, frames);
        double totalMs = seconds * 1000, meanMs = totalMs / frames, slowMs = 1000.0 / (min + 0.5);
        bool wobble = frames >= 3L * count;
        var points = Enumerable.Range(0, count).Select(i => wobble ? meanMs * (1 + i % 11 / 20.0) : meanMs).ToArray();
        points[^1] = Math.Max(points[^1], slowMs);
        if (count == frames && count > 1) for (int i = 0; i < count - 1; i++) points[i] = (totalMs - points[^1]) / (count - 1);
        double top = wobble ? meanMs * 1.5 : points[0];
        // Below a hundred frames the 99th percentile is the slowest frame.
        double p99 = frames < 100 ? points[^1] : Math.Max(top, Math.Min(slowMs, 1.5 * meanMs));
        return (points.Select(p => MathF.Round((float)p, 3)).ToArray(), Math.Round(top, 3), Math.Round(p99, 3));
    }

    /// <summary>An average frame rate as a board has them: most between 30 and 150, a tail up to the meter's ceiling.</summary>
    public static int AverageFps(Random random) => (int)Math.Clamp(Math.Exp(3.5 + random.NextDouble() * 0.8 + random.NextDouble() * 0.8), 5, WindowScoreLimit.TargetFrameRate / 2);

    /// <summary>Renderers as a real board has them: a few common ones, a long tail of rare ones.</summary>
    public static string Renderer(Random random) => Renderers[(int)(Renderers.Length * Math.Pow(random.NextDouble(), 3))];

    public static string Pick(Random random, (string Value, int Weight)[] choices)
    {
        int roll = random.Next(choices.Sum(c => c.Weight));
        foreach (var (value, weight) in choices)
            if ((roll -= weight) < 0) return value;
        return choices[^1].Value;
    }

    private static async Task Fill(NpgsqlDataSource source, string table, long from, long rows)
    {
        var random = new Random(25);
        for (long start = from; start < rows; start += Batch)
        {
            await using var connection = await source.OpenConnectionAsync();
            await using var copy = await connection.BeginBinaryImportAsync(
                $"COPY {table} (user_id, username, score, \"timestamp\", data, run_id, mode, renderer, render_size, clock, preset) FROM STDIN (FORMAT BINARY)");
            for (long row = start; row < Math.Min(rows, start + Batch); row++)
            {
                var size = Pick(random, Sizes);
                var clock = random.Next(10) == 0 ? RunRecord.FixedFramesClock : RunRecord.RealClock;
                var renderer = Renderer(random);
                var preset = Presets[random.Next(Presets.Length)];
                int avg = AverageFps(random);
                var id = Guid.NewGuid().ToString();
                var tests = Tests(random, avg, preset, graphs: row % RecordEvery == 0);
                var name = "player " + row.ToString(CultureInfo.InvariantCulture);
                await copy.StartRowAsync();
                await copy.WriteAsync(name, NpgsqlDbType.Text);
                await copy.WriteAsync(name, NpgsqlDbType.Text);
                await copy.WriteAsync((long)RunRecord.Average(tests.Select(t => t.Score)), NpgsqlDbType.Bigint);
                await copy.WriteAsync(LeaderboardTimestamp.FromUtc(new DateTime(2026, 1, 1).AddSeconds(row)), NpgsqlDbType.Bigint);
                if (row % RecordEvery == 0) await copy.WriteAsync(Run(id, tests, size, clock, renderer).ToJson(), NpgsqlDbType.Text);
                else await copy.WriteNullAsync();
                await copy.WriteAsync(id, NpgsqlDbType.Text);
                await copy.WriteAsync(RunRecord.WindowMode, NpgsqlDbType.Text);
                await copy.WriteAsync(renderer, NpgsqlDbType.Text);
                await copy.WriteAsync(size, NpgsqlDbType.Text);
                await copy.WriteAsync(clock, NpgsqlDbType.Text);
                await copy.WriteAsync(preset, NpgsqlDbType.Text);
            }
            await copy.CompleteAsync();
            Console.Error.Write(FormattableString.Invariant($"\r  {Math.Min(rows, start + Batch):N0} rows"));
        }
        Console.Error.WriteLine();
    }

    private static async Task Execute(NpgsqlDataSource source, string sql)
    {
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }
}
