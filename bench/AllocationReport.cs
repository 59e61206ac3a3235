using System.Globalization;

namespace Merla.Bench;

/// <summary>
/// The bytes of a test's measured frames split by what happened in them: frames with events that make
/// objects (clones, destructions, routines, timed calls, material copies, the end of the battle) and
/// frames without any, which should allocate nothing. Bytes per event come from the frames in which
/// that kind was the only one.
/// </summary>
internal sealed class AllocationReport
{
    private const int ShownCombinations = 8;

    private readonly Dictionary<string, Tally> _bySignature = [];
    private readonly Dictionary<string, Tally> _alone = [];
    private long _quietFrames;
    private long _quietBytes;
    private long _quietMostBytes;
    private long _eventFrames;
    private long _eventBytes;

    public void Add(long bytes, IReadOnlyList<(string Kind, long Count)> events)
    {
        if (events.Count == 0)
        {
            _quietFrames++;
            _quietBytes += bytes;
            _quietMostBytes = Math.Max(_quietMostBytes, bytes);
            return;
        }
        _eventFrames++;
        _eventBytes += bytes;
        Count(_bySignature, FrameEvents.Signature(events), 1, bytes);
        if (events.Count == 1) Count(_alone, events[0].Kind, events[0].Count, bytes);
    }

    /// <summary>Bytes of the frames without events, for comparing builds.</summary>
    public long QuietBytes => _quietBytes;

    public void Print()
    {
        Console.WriteLine($"frames with events  {_eventFrames}, {Number(_eventBytes)} bytes, {PerFrame(_eventBytes, _eventFrames)} a frame");
        Console.WriteLine($"frames without      {_quietFrames}, {Number(_quietBytes)} bytes (at most {Number(_quietMostBytes)} in one)");
        if (_alone.Count > 0) Console.WriteLine("bytes per event     (frames where it was the only kind)");
        foreach (var (kind, tally) in _alone.OrderByDescending(t => t.Value.Bytes / (double)t.Value.Events))
            Console.WriteLine($"  {kind,-34} {PerFrame(tally.Bytes, tally.Events),8}  ({tally.Events} in {tally.Frames} frames)");
        Console.WriteLine("most bytes          (frames by their events)");
        foreach (var (signature, tally) in _bySignature.OrderByDescending(t => t.Value.Bytes).Take(ShownCombinations))
            Console.WriteLine($"  {Number(tally.Bytes),9} bytes in {tally.Frames,4} frames, {PerFrame(tally.Bytes, tally.Frames),7} each: {signature}");
    }

    private static void Count(Dictionary<string, Tally> tallies, string key, long events, long bytes)
    {
        var tally = tallies.GetValueOrDefault(key) ?? (tallies[key] = new Tally());
        tally.Frames++;
        tally.Events += events;
        tally.Bytes += bytes;
    }

    private static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static string PerFrame(long bytes, long count) =>
        count == 0 ? "none" : (bytes / (double)count).ToString("N0", CultureInfo.InvariantCulture);

    private sealed class Tally
    {
        public long Frames;
        public long Events;
        public long Bytes;
    }
}
