using Merla.Platform.Storage;

namespace Merla.App;

/// <summary>One loop of a looped test: its figures, and the machine's temperatures and this process's resident memory at its end (null: not measured).</summary>
internal sealed record BenchLoop(int Loop, RunTestRecord Figures, double? BatteryTemperatureCelsius, double? AmbientTemperatureCelsius, double ResidentMemoryMegabytes);
