/*
 * Runs the connection checker on a headless engine whose ping facility and reachability probe are
 * fakes, installed before the checker is added. A test picks a ping answer or a network kind,
 * calls StartChecker, advances engine time, and then reads the static flag and the log. The
 * constructor and Dispose both put the flag back to false, so no result leaks into the next test.
 */
using Merla.Platform.Core;
using Merla.Platform.Device;

namespace Merla.Game.Tests.Connectivity;

/// <summary>The internet flag is process-wide, so these tests must not run beside each other.</summary>
[CollectionDefinition(nameof(InternetFlag), DisableParallelization = true)]
public sealed class InternetFlag;

[Collection(nameof(InternetFlag))]
public sealed class DeviceConnectedTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true, LogLevel = LogLevel.Debug });
    private readonly MemoryLogProvider _log = new();
    private readonly FakePings _pings = new();
    private InternetReachability _reachability = InternetReachability.ReachableViaLocalAreaNetwork;

    public DeviceConnectedTests()
    {
        // The start hook logs "No Internet :(" when it finds the flag true, so a leftover value
        // would add a line to StateLines.
        DeviceConnected.isInternetAvailable = false;
        _host.Engine.Logging.AddProvider(_log);
        _host.Engine.Device.Ping = _pings;
        // The lambda reads the field at each call, so a test can still change the network kind
        // after construction.
        _host.Engine.Device.ReachabilityProbe = () => _reachability;
    }

    public void Dispose() => DeviceConnected.isInternetAvailable = false;

    /// <summary>
    /// Keeps just the two state messages, so that other lines such as "Hi" do not upset the exact
    /// comparisons.
    /// </summary>
    private IEnumerable<string> StateLines => _log.Messages.Where(m => m is "Internet is available! ;)" or "No Internet :(");

    /// <summary>
    /// The frame lets the start hook run, so set the reachability and any immediate answer before
    /// calling this.
    /// </summary>
    private DeviceConnected StartChecker()
    {
        var checker = _host.Engine.Scenes.Create("Connectivity").AddComponent<DeviceConnected>();
        _host.Frame();
        return checker;
    }

    [Fact]
    public void The_first_success_logs_once_and_repeated_successes_log_nothing()
    {
        _pings.ImmediateAnswer = 12;
        var checker = StartChecker();
        _host.Seconds(10f);

        Assert.True(DeviceConnected.isInternetAvailable);
        Assert.Same(checker, DeviceConnected.deviceCon);
        Assert.Equal(["Internet is available! ;)"], StateLines);
        // Three or more answered pings but one log line: the message marks a change of state, not
        // a success.
        Assert.True(_pings.Sent.Count >= 3);
        Assert.All(_pings.Sent, p => Assert.Equal("8.8.8.8", p.Host));
        Assert.Contains("Hi", _log.Messages);
    }

    [Fact]
    public void Losing_the_connection_logs_once()
    {
        _pings.ImmediateAnswer = 12;
        StartChecker();
        _host.Seconds(1f);
        _pings.ImmediateAnswer = -1;
        _host.Seconds(10f);

        Assert.False(DeviceConnected.isInternetAvailable);
        Assert.Equal(["Internet is available! ;)", "No Internet :("], StateLines);
    }

    [Fact]
    public void A_ping_without_answer_counts_as_no_internet_after_two_seconds()
    {
        DeviceConnected.isInternetAvailable = true;
        StartChecker(); // the start hook clears the flag with a log line
        _log.Clear();
        // Raised again after the start hook lowered it, so the one line expected below can come
        // only from the ping running out of time.
        DeviceConnected.isInternetAvailable = true;

        // 1.9 s stays under the two-second limit; the next 0.2 s makes 2.1 s and crosses it.
        _host.Seconds(1.9f);
        Assert.True(DeviceConnected.isInternetAvailable);
        _host.Seconds(0.2f);
        Assert.False(DeviceConnected.isInternetAvailable);
        Assert.Equal(["No Internet :("], StateLines);
    }

    [Theory]
    [InlineData(InternetReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(InternetReachability.NotReachable)]
    public void Without_a_local_network_there_is_no_internet_and_no_ping(InternetReachability reachability)
    {
        _reachability = reachability;
        _pings.ImmediateAnswer = 5;
        StartChecker();
        _host.Seconds(10f);

        Assert.False(DeviceConnected.isInternetAvailable);
        Assert.Empty(_pings.Sent);
        // The flag was already false at the start, so nothing changed and nothing is logged.
        Assert.Empty(StateLines);
    }

    [Fact]
    public void A_later_checker_clears_a_true_flag_with_a_log_line()
    {
        DeviceConnected.isInternetAvailable = true;
        _reachability = InternetReachability.NotReachable;
        StartChecker();

        Assert.False(DeviceConnected.isInternetAvailable);
        Assert.Equal(["No Internet :("], StateLines);
    }
}
