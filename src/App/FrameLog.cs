using System.Globalization;
using Merla.Game.Benchmark;

namespace Merla.App;

/// <summary>
/// `--frame-log FILE.csv`: every measured frame as plain CSV with a header, appended after each test
/// from the meter's preallocated samples, so nothing is written while the meter measures. The time is
/// the real time since the meter began sampling the test, at the end of the frame.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const string Header = "test,run,loop,frame,time_s,frame_ms,stall,resource_created";

    private readonly StreamWriter _writer;

    public FrameLog(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false) { NewLine = "\n" };
        FullPath = full;
        _writer.WriteLine(Header);
    }

    public string FullPath { get; }

    /// <summary>Rows of one measured test; <paramref name="run"/> and <paramref name="loop"/> count from 1.</summary>
    public void Write(int test, int run, int loop, FrameSamples frames)
    {
        var seconds = frames.Seconds;
        var flags = frames.Flags;
        double time = 0;
        for (int i = 0; i < seconds.Length; i++)
        {
            time += seconds[i];
            _writer.WriteLine(Row(test, run, loop, i + 1, time, seconds[i], flags[i]));
        }
        _writer.Flush();
    }

    public static string Row(int test, int run, int loop, int frame, double timeSeconds, float frameSeconds, FrameFlags flags) => string.Join(',',
        Int(test), Int(run), Int(loop), Int(frame),
        timeSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
        (frameSeconds * 1000.0).ToString("0.000000", CultureInfo.InvariantCulture),
        Flag(flags, FrameFlags.Stall), Flag(flags, FrameFlags.CreatedResource));

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Flag(FrameFlags flags, FrameFlags flag) => (flags & flag) != 0 ? "1" : "0";

    public void Dispose() => _writer.Dispose();
}
