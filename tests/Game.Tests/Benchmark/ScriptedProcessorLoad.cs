using Merla.Platform.Device;

namespace Merla.Game.Tests.Benchmark;

/// <summary>
/// A machine whose processor counters move by two seconds on four processors at every reading; between
/// reading n - 1 and n, other programs use <c>othersAt(n)</c> cores and the host steals <c>stealAt(n)</c>.
/// </summary>
public sealed class ScriptedProcessorLoad(Func<int, double>? othersAt = null, Func<int, double>? stealAt = null) : IProcessorLoadMeter
{
    private const int Processors = 4;
    private const long TicksPerReading = 2 * ProcessorLoadMeter.TicksPerSecond;
    private long _total, _busy, _steal;

    public int Readings { get; private set; }

    /// <summary>A machine no other program touches.</summary>
    public static ScriptedProcessorLoad Quiet => new();

    public ProcessorLoadReading Read()
    {
        Readings++;
        if (Readings > 1)
        {
            _total += TicksPerReading * Processors;
            _busy += (long)Math.Round((othersAt?.Invoke(Readings) ?? 0) * TicksPerReading);
            _steal += (long)Math.Round((stealAt?.Invoke(Readings) ?? 0) * TicksPerReading);
        }
        return new ProcessorLoadReading(_total, _busy, _steal, 0, Processors, 1.5 + Readings, null);
    }
}
