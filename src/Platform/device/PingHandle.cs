namespace Merla.Platform.Device;

/// <summary>A ping under way: polled for <see cref="IsDone"/> and <see cref="Time"/>.</summary>
public sealed class PingHandle
{
    private volatile bool _isDone;
    private volatile int _time = -1;

    public PingHandle(string host) => Host = host;

    public string Host { get; }

    public bool IsDone => _isDone;

    /// <summary>Round-trip time in whole milliseconds; -1 while not done or when no answer came.</summary>
    public int Time => _time;

    /// <summary>Finishes when the ping is done; for hosts and tests that want to wait.</summary>
    public Task Completion { get; internal set; } = Task.CompletedTask;

    /// <summary>Records the outcome: the round-trip time, or -1 for no answer.</summary>
    public void Finish(int time)
    {
        _time = time;
        _isDone = true;
    }
}
