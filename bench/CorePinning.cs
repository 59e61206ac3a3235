using System.Diagnostics;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// Disjoint sets of this machine's cores for the primary, the replica and the rest (the serve processes
/// and the bench's own clients), set with taskset, so that a second database brings processors of its own
/// as it would on a machine of its own. A PostgreSQL server is pinned whole: its postmaster and every
/// process it has started (a backend started later inherits the postmaster's set). Needs the servers on
/// this machine and the right to change their processes' affinity (root, or their owner).
/// </summary>
internal sealed class CorePinning
{
    private readonly string _allowed;

    private CorePinning(int[] allowed, int perDatabase)
    {
        _allowed = List(allowed);
        (PrimaryCount, ReplicaCount, RestCount) = (perDatabase, perDatabase, allowed.Length - 2 * perDatabase);
        Primary = List(allowed[..perDatabase]);
        Replica = List(allowed[perDatabase..(2 * perDatabase)]);
        Rest = List(allowed[(2 * perDatabase)..]);
    }

    public string Primary { get; }

    public string Replica { get; }

    /// <summary>The serve processes and the bench's clients.</summary>
    public string Rest { get; }

    public int PrimaryCount { get; }

    public int ReplicaCount { get; }

    public int RestCount { get; }

    /// <summary>The sets, or why the cores this process may use cannot be split so.</summary>
    public static CorePinning Plan(int perDatabase)
    {
        var allowed = AllowedCores();
        if (allowed.Length < 2 * perDatabase + 1)
            throw new InvalidOperationException($"--pin {perDatabase}: {allowed.Length} cores are allowed here, fewer than {2 * perDatabase + 1} (two databases and the rest).");
        return new CorePinning(allowed, perDatabase);
    }

    public override string ToString() => $"cores: primary {Primary}, replica {Replica}, serve processes and clients {Rest}";

    /// <summary>This process's threads (the clients, and any it starts from now on) onto the rest.</summary>
    public void PinBench() => TaskSet(Environment.ProcessId, Rest);

    /// <summary>The server behind <paramref name="database"/>, whole, onto <paramref name="cores"/>; again after a restart, since a new postmaster starts unpinned.</summary>
    public static async Task PinServerAsync(NpgsqlDataSource database, string cores)
    {
        int postmaster = await PostmasterAsync(database);
        foreach (var process in ProcessTree.WithDescendants(postmaster)) TaskSet(process, cores);
    }

    /// <summary>The primary back onto every core this process may use, as it was before the bench.</summary>
    public Task ReleaseAsync(NpgsqlDataSource primary) => PinServerAsync(primary, _allowed);

    /// <summary>The postmaster: the parent of a backend, which must run on this machine.</summary>
    public static async Task<int> PostmasterAsync(NpgsqlDataSource database)
    {
        await using var command = database.CreateCommand("SELECT pg_backend_pid()");
        int backend = (int)(await command.ExecuteScalarAsync())!;
        var parent = ProcessTree.Parent(backend);
        if (parent is not { } postmaster || !File.ReadAllText($"/proc/{postmaster}/comm").StartsWith("postgres", StringComparison.Ordinal))
            throw new InvalidOperationException("--pin: the database's server does not run on this machine (its backend is not a process here).");
        return postmaster;
    }

    private static void TaskSet(int pid, string cores)
    {
        var start = new ProcessStartInfo("taskset", ["-a", "-p", "-c", cores, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // A backend that ended meanwhile cannot be pinned and needs not be.
        if (process.ExitCode != 0 && Directory.Exists($"/proc/{pid}"))
            throw new InvalidOperationException($"taskset -p -c {cores} {pid} failed ({process.ExitCode}): {error}{output.Result}");
    }

    /// <summary>The cores this process may run on, from /proc/self/status ("Cpus_allowed_list: 0-3,8").</summary>
    private static int[] AllowedCores()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        return line["Cpus_allowed_list:".Length..].Trim().Split(',').SelectMany(range =>
        {
            var ends = range.Split('-').Select(e => int.Parse(e, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return Enumerable.Range(ends[0], ends[^1] - ends[0] + 1);
        }).ToArray();
    }

    private static string List(int[] cores) => string.Join(',', cores);
}
