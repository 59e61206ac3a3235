/*
 * Holds log lines in a queue, oldest first; both read properties follow its current content.
 */
namespace Merla.Platform.Core;

/// <summary>Keeps the most recent log lines in memory.</summary>
public sealed class MemoryLogSink(int capacity = 10_000) : ILogSink
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyCollection<(LogLevel Level, string Message)> Lines => _lines;

    public IEnumerable<string> Messages => _lines.Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        // Dropping the oldest first keeps the count within capacity: at 2, writing a, b, c leaves
        // b, c.
        if (_lines.Count == capacity) _lines.Dequeue();
        _lines.Enqueue((level, message));
    }

    public void Clear() => _lines.Clear();
}
