using Merla.Game.Leaderboards;
using Merla.Platform.Core;
using Merla.Platform.Storage;

/// <summary>
/// One read of the leaderboard at a time, in the background, whose result the main thread takes when it
/// is done: null when the store failed (logged; the menu keeps running and says so on the board).
/// </summary>
public sealed class BoardRead<T> where T : class
{
    /// <summary>How long a board's end waits for a read still under way, so no file is left half written.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    private Task<T?>? _task;

    public bool IsRunning => _task is not null;

    /// <summary>Starts reading <paramref name="what"/> ("the best scores") from the store.</summary>
    public void Start(ILeaderboardService source, ILogger log, string what, Func<ILeaderboardService, Task<T>> read) =>
        _task = Task.Run(() => Read(source, log, what, read));

    /// <summary>True once, when the read has ended, with what it read (null when it failed).</summary>
    public bool TryTake(out T? result)
    {
        result = null;
        if (_task is not { IsCompleted: true } done) return false;
        _task = null;
        result = done.Result;
        return true;
    }

    public void WaitAtEnd() => _task?.Wait(Grace);

    private static async Task<T?> Read(ILeaderboardService source, ILogger log, string what, Func<ILeaderboardService, Task<T>> read)
    {
        try
        {
            return await read(source);
        }
        catch (Exception e)
        {
            log.Warning($"Leaderboard: {what} could not be read from {source.Description} ({e.GetType().Name}: {e.Message}).");
            return null;
        }
    }
}
