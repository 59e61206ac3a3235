using System.Diagnostics;
using Merla.App;
using Merla.Leaderboards.Tests;
using Merla.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Merla.App.Tests;

/// <summary>A real `merla` process killed (SIGKILL) while it resends a kept score to a server that never answers.</summary>
public sealed class OutboxKillTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("merla-kill-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task A_kill_during_a_resend_keeps_the_score_and_the_next_start_stores_it_once()
    {
        var record = new LeaderboardRecord("kill-test", "kill-test", 1000, 63_933_660_000, null) { RunId = Guid.NewGuid().ToString() };
        var log = NullLogger.Instance;
        new LeaderboardService(new SqliteLeaderboardStore(Path.Combine(_data, "unused.db")), _data, log).KeepForLater(record);
        using var silent = new FakeHttpServer(() => null);

        using (var merla = Merla("--headless", "--frames", "100000000", "--data-dir", _data, "--leaderboard", silent.Address.ToString(), "--log-level", "off"))
        {
            for (int i = 0; i < 600 && Volatile.Read(ref silent.Requests) == 0; i++) await Task.Delay(50);
            Assert.Equal(1, Volatile.Read(ref silent.Requests));
            merla.Kill();
            await merla.WaitForExitAsync();
        }

        var pending = Path.Combine(_data, LeaderboardService.PendingFileName);
        Assert.Contains(record.RunId, Assert.Single(File.ReadAllLines(pending)));
        var board = new SqliteLeaderboardStore(Path.Combine(_data, SqliteLeaderboardStore.DefaultFileName));
        await new LeaderboardService(board, _data, log).ResubmitPending();
        await new LeaderboardService(board, _data, log).ResubmitPending();
        Assert.Equal(record, Assert.Single(board.History(10)));
        Assert.False(File.Exists(pending));
    }

    private static Process Merla(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
