using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Merla.Bench;

/// <summary>
/// A streaming replica of a PostgreSQL server on a throwaway cluster of the bench's own: a copy taken
/// with pg_basebackup -R (which leaves it a standby that follows the primary), started on a free loopback
/// port, stopped and deleted on dispose. The password reaches the server's programs in a password file,
/// never on a command line. Run as root, the cluster belongs to the postgres user, as the server requires.
/// </summary>
internal sealed class StandbyCluster : IDisposable
{
    private readonly string _folder;
    private readonly string _binaries;
    private readonly bool _asPostgres = Environment.UserName == "root";

    private StandbyCluster(string binaries, string primary)
    {
        _binaries = binaries;
        _folder = Directory.CreateTempSubdirectory("merla-bench-standby-").FullName;
        var source = new NpgsqlConnectionStringBuilder(primary);
        int port = FreePort();
        ConnectionString = new NpgsqlConnectionStringBuilder(primary) { Host = "127.0.0.1", Port = port }.ConnectionString;
        var passwords = Path.Combine(_folder, "pgpass");
        File.WriteAllText(passwords, $"{source.Host}:{source.Port}:*:{source.Username}:{source.Password?.Replace(@"\", @"\\").Replace(":", @"\:")}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(passwords, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (_asPostgres) Run("chown", "-R", "postgres", _folder);
        var clock = Stopwatch.StartNew();
        Server("pg_basebackup", "-D", DataFolder, "-R", "-X", "stream", "-c", "fast",
            "-d", $"host={source.Host} port={source.Port} user={source.Username} passfile={passwords}");
        CopySeconds = clock.Elapsed.TotalSeconds;
        // Feedback keeps the primary from removing rows a replica's running query still reads, which would cancel that query.
        Server("pg_ctl", "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-o",
            $"-c listen_addresses=127.0.0.1 -c port={port} -c unix_socket_directories={_folder} -c hot_standby_feedback=on", "start");
    }

    /// <summary>The replica, with the primary's user and password.</summary>
    public string ConnectionString { get; }

    /// <summary>How long pg_basebackup took to copy the primary.</summary>
    public double CopySeconds { get; }

    private string DataFolder => Path.Combine(_folder, "data");

    /// <summary>A replica of <paramref name="primary"/>, or null when the server programs are not installed.</summary>
    public static StandbyCluster? Start(string primary) => Binaries() is { } binaries ? new StandbyCluster(binaries, primary) : null;

    public void Dispose()
    {
        try
        {
            if (File.Exists(Path.Combine(DataFolder, "postmaster.pid"))) Server("pg_ctl", "-D", DataFolder, "-m", "fast", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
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
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {args.FirstOrDefault()} failed ({process.ExitCode}): {error}{output.Result}");
    }

    private static string? Binaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "pg_basebackup"))).OrderDescending().FirstOrDefault()
            : null;

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
