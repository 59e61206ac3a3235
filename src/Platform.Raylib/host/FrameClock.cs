using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Host;

/// <summary>
/// The real seconds the last frame took, from the end of one frame to the end of the next. Raylib
/// times the frames it shows (between the ends of their waits); a frame left undrawn never reaches
/// raylib's timing and upsets it for the next one, so a frame next to an undrawn one is timed here,
/// by the same points.
/// </summary>
internal sealed class FrameClock
{
    private long _ended = Stopwatch.GetTimestamp(), _endedBefore = Stopwatch.GetTimestamp();
    private bool _drew = true, _drewBefore = true;

    public float LastFrameSeconds() =>
        _drew && _drewBefore ? RL.GetFrameTime() : (float)Stopwatch.GetElapsedTime(_endedBefore, _ended).TotalSeconds;

    public double SecondsSinceFrameEnded() => Stopwatch.GetElapsedTime(_ended).TotalSeconds;

    public void FrameEnded(bool drew)
    {
        (_endedBefore, _ended) = (_ended, Stopwatch.GetTimestamp());
        (_drewBefore, _drew) = (_drew, drew);
    }
}
