using Merla.App;
using Merla.Game.Benchmark;
using Merla.Game.Tests;

namespace Merla.App.Tests;

public sealed class FrameLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("merla-frame-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_measured_frame_is_a_row_under_the_header_with_its_time_since_the_start_and_its_flags()
    {
        var frames = new FrameSamples(8);
        frames.Record(0.015625f, FrameFlags.None);
        frames.Record(0.25f, FrameFlags.Stall | FrameFlags.CreatedResource);
        frames.Record(0.0005f, FrameFlags.CreatedResource);
        var path = Path.Combine(_folder, "sub", "frames.csv");

        using (var log = new FrameLog(path))
        {
            log.Write(2, 1, 3, frames);
            log.Write(3, 1, 3, new FrameSamples(4));
        }

        Assert.Equal(
        [
            "test,run,loop,frame,time_s,frame_ms,stall,resource_created",
            "2,1,3,1,0.015625,15.625000,0,0",
            "2,1,3,2,0.265625,250.000000,1,1",
            "2,1,3,3,0.266125,0.500000,0,1",
        ], File.ReadAllLines(path));
    }

    [Fact]
    public void Rows_are_written_the_same_in_every_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,2,1,7,1.500000,12.500000,0,0", FrameLog.Row(1, 2, 1, 7, 1.5, 0.0125f, FrameFlags.None));
    }
}
