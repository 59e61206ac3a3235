using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Merla.Leaderboards.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of a test's own, made with initdb and run with pg_ctl (as the postgres user
/// when the tests run as root, which the server refuses), so that stopping or pausing it never touches
/// the suite's shared server. Disposing resumes it if paused, stops it and deletes its files.
/// </summary>
public sealed class ThrowawayPostgres : IDisposable
{
    public const string Password = "throwaway-password";

    private readonly string _folder;
    private readonly string _binaries;
    private readonly bool _asPostgres = Environment.UserName == "root";
    private readonly string _settings;
    private bool _paused;

    /// <param name="copyOf">Another cluster to copy with pg_basebackup -R: this one is then its streaming replica.</param>
    /// <param name="durable">Keeps fsync on, as a real server has it (a benchmark's writes); tests turn it off for speed.</param>
    private ThrowawayPostgres(string binaries, int? maxConnections, ThrowawayPostgres? copyOf, bool durable)
    {
        _binaries = binaries;
        _folder = Directory.CreateTempSubdirectory("merla-throwaway-pg-").FullName;
        Port = FreePort();
        File.WriteAllText(Path.Combine(_folder, "pwfile"), Password + "\n");
        if (_asPostgres) Run("chown", "-R", "postgres", _folder);
        if (copyOf is null) Server("initdb", "-D", DataFolder, "-U", "merla", "--pwfile", Path.Combine(_folder, "pwfile"), "--auth=scram-sha-256", "-E", "UTF8");
        else Server("pg_basebackup", "-D", DataFolder, "-R", "-X", "stream", "-c", "fast", "-d", copyOf.ConnectionUri);
        _settings = $"-c listen_addresses=127.0.0.1 -c port={Port} -c unix_socket_directories={_folder}" + (durable ? "" : " -c fsync=off");
        if (maxConnections is { } max) _settings += $" -c max_connections={max} -c superuser_reserved_connections=0";
        Start();
    }

    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=merla;Password={Password};Database=postgres";

    /// <summary>The same server as a libpq address, as the server's own programs take it.</summary>
    private string ConnectionUri => $"postgresql://merla:{Password}@127.0.0.1:{Port}/postgres";

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>A new cluster, or null (the test then skips) when the server programs are not installed.</summary>
    public static ThrowawayPostgres? Start(int? maxConnections = null, bool durable = false) =>
        Binaries() is { } binaries ? new ThrowawayPostgres(binaries, maxConnections, null, durable) : null;

    /// <summary>A streaming replica of this cluster on a cluster of its own (pg_basebackup -R): read-only, replaying what this one writes.</summary>
    public ThrowawayPostgres StartReplica(bool durable = false) => new(_binaries, null, this, durable);

    /// <summary>Starts the server again after <see cref="Stop"/>, on the same port and files.</summary>
    public void Start() => Server("pg_ctl", "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-o", _settings, "start");

    /// <summary>True when the PostgreSQL server programs (initdb, pg_ctl) are installed.</summary>
    public static bool Installed => Binaries() is not null;

    /// <summary>
    /// Leaves stopping and deleting the cluster to a small shell that outlives this process: the test host
    /// may be ended before its exit handlers finish, and a cluster left running would hold its port and files.
    /// </summary>
    public void StopWhenThisProcessEnds()
    {
        var stop = _asPostgres ? $"runuser -u postgres -- '{Path.Combine(_binaries, "pg_ctl")}'" : $"'{Path.Combine(_binaries, "pg_ctl")}'";
        var script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 1; done; " +
            $"{stop} -D '{DataFolder}' -m immediate -w stop; rm -rf '{_folder}'";
        using var watcher = Process.Start(new ProcessStartInfo("setsid", ["sh", "-c", script]) { UseShellExecute = false })!;
    }

    public void Stop() => Server("pg_ctl", "-D", DataFolder, "-m", "immediate", "-w", "stop");

    /// <summary>Freezes the server and every backend (SIGSTOP): connections stay open and nothing answers.</summary>
    public void Pause()
    {
        Signal("STOP");
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        Signal("CONT");
        _paused = false;
    }

    public void Dispose()
    {
        try
        {
            // A frozen server cannot act on a stop request, so it has to be resumed first.
            Resume();
            // The pid file is gone if the test has already called Stop; a second pg_ctl stop would
            // fail and throw.
            if (File.Exists(Path.Combine(DataFolder, "postmaster.pid"))) Stop();
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private void Signal(string signal)
    {
        int postmaster = int.Parse(File.ReadLines(Path.Combine(DataFolder, "postmaster.pid")).First());
        var pids = new List<int> { postmaster };
        foreach (var stat in Directory.GetDirectories("/proc").Select(d => Path.Combine(d, "stat")).Where(File.Exists))
        {
            string text;
            try
            {
                text = File.ReadAllText(stat);
            }
            catch (IOException)
            {
                continue; // the process ended meanwhile
            }
            // The program name in parentheses may itself contain spaces or parentheses, so fields
            // are counted after the last one: "4242 (postgres) S 4200 ..." becomes "S 4200 ...",
            // and fields[1] is the parent's id, 4200.
            var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            if (int.Parse(fields[1]) == postmaster) pids.Add(int.Parse(Path.GetFileName(Path.GetDirectoryName(stat)!)));
        }
        Run("kill", [$"-{signal}", .. pids.Select(p => p.ToString())]);
    }

    private void Server(string program, params string[] args)
    {
        var path = Path.Combine(_binaries, program);
        if (_asPostgres) Run("runuser", ["-u", "postgres", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Read in the background while the error stream is read here, so that neither pipe can
        // fill up and block the program.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {error}{output.Result}");
    }

    /// <summary>
    /// Versions are compared as text, so 16 is chosen over 15; null means no folder holds initdb.
    /// </summary>
    private static string? Binaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port is read before the listener is disposed, which frees it for the server to bind.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
