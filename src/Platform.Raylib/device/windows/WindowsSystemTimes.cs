namespace Merla.Platform.Raylib.Device.Windows;

/// <summary>What GetSystemTimes tells, summed over every processor. The kernel time includes the idle time.</summary>
public readonly record struct WindowsSystemTimes(TimeSpan Idle, TimeSpan Kernel, TimeSpan User)
{
    /// <summary>The time the processors spent running anything.</summary>
    public TimeSpan Busy => Kernel + User - Idle;
}
