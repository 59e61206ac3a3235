namespace Merla.Platform.Core;

/// <summary>Where log lines go: the console, a file, or memory for tests and the automation view.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
