using Microsoft.Extensions.Time.Testing;

namespace Merla.App.Tests;

/// <summary>
/// A machine's clock as a headless benchmark sees it, without waiting for it: every read moves it on by
/// the next frame's time, given by the frame's number (0 for the first read).
/// </summary>
internal sealed class FrameClock(Func<long, TimeSpan> frameTime) : FakeTimeProvider(new DateTimeOffset(2026, 12, 22, 21, 30, 15, TimeSpan.Zero))
{
    private long _reads;

    /// <summary>Every frame takes the same time.</summary>
    public static FrameClock Steady(double milliseconds) => new(_ => TimeSpan.FromMilliseconds(milliseconds));

    public override long GetTimestamp()
    {
        long now = base.GetTimestamp();
        Advance(frameTime(_reads++));
        return now;
    }
}
