/*
 * Checks that a ping which can't succeed still completes, with -1 as its time, instead of failing
 * or hanging.
 */
using Merla.Platform.Device;

namespace Merla.Platform.Tests.Device;

public sealed class PingServiceTests
{
    [Theory]
    [InlineData("")]
    [InlineData("999.1.2.3")]
    [InlineData("no-such-host.invalid")]
    [InlineData("2001:db8::1:2:3:4:5:6:7")]
    public async Task A_ping_that_cannot_be_sent_or_answered_ends_unanswered(string host)
    {
        var handle = new PingService(timeoutMilliseconds: 300).Send(host);

        // Awaiting would rethrow a failure; the 30 seconds stop a ping that doesn't end from
        // blocking the run.
        await handle.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(handle.IsDone);
        Assert.Equal(-1, handle.Time);
    }

    [Fact]
    public void A_time_out_below_one_millisecond_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PingService(0));
    }
}
