/*
 * Checks what the ping meter writes to its label, and the setting that silences both the meter and
 * the connection checker. The PingerTests constructor starts one meter and runs a frame, which
 * leaves one unanswered ping waiting. Tests finish that ping through FakePings.Last, let a cycle
 * of about two seconds pass, and read the label's text and colour. The setting tests build and
 * shut down their own hosts, and they share the InternetFlag collection because a running
 * DeviceConnected writes the static flag.
 */
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Connectivity;

public sealed class PingerTests
{
    private static readonly Color Fast = Color.Green, Medium = Color.Yellow, Slow = Color.Red;

    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });
    private readonly FakePings _pings = new();
    private readonly Label _label;
    private readonly Pinger _pinger;

    public PingerTests()
    {
        _host.Engine.Device.Ping = _pings;
        var meter = _host.Engine.Scenes.Create("Ping");
        // The placeholder text and white are values no test expects, so a label the meter never
        // wrote to would fail the checks.
        _label = meter.AddComponent(new Label { Text = "…", Color = Color.White });
        _pinger = meter.AddComponent(new Pinger { googlePing = _label, google = "1.1.1.1", color1 = Fast, color2 = Medium, color3 = Slow });
        // Starts the first cycle; without it FakePings.Last would have no ping to return.
        _host.Frame();
    }

    /// <summary>
    /// The times sit on both sides of each limit: 50 is still fast and 51 medium, 100 still medium
    /// and 101 slow.
    /// </summary>
    [Theory]
    [InlineData(50, "50 ms", "fast")]
    [InlineData(51, "51 ms", "medium")]
    [InlineData(100, "100 ms", "medium")]
    [InlineData(101, "101 ms", "slow")]
    [InlineData(1, "1 ms", "fast")]
    public void A_finished_ping_shows_its_time_in_the_colour_of_its_band(int time, string text, string band)
    {
        _pings.Last.Finish(time);
        // Just over one cycle of two seconds, so the answer is shown and the next ping is out,
        // which makes the count below 2.
        _host.Seconds(2.05f);

        Assert.Equal(text, _label.Text);
        Assert.Equal(band switch { "fast" => Fast, "medium" => Medium, _ => Slow }, _label.Color);
        Assert.Equal(2, _pings.Sent.Count);
        Assert.All(_pings.Sent, p => Assert.Equal("1.1.1.1", p.Host));
    }

    [Fact]
    public void Zero_ms_is_shown_and_keeps_the_previous_colour()
    {
        // The label starts in the slow colour, so a fast answer comes first: finding that colour
        // after the 0 ms answer proves that zero left it alone.
        _pings.Last.Finish(30);
        _host.Seconds(2.05f);
        _pings.Last.Finish(0);
        _host.Seconds(2.05f);

        Assert.Equal("0 ms", _label.Text);
        Assert.Equal(Fast, _label.Color);
    }

    [Fact]
    public void The_meter_starts_with_no_connection_and_an_unanswered_ping_shows_it_again_after_two_seconds()
    {
        Assert.Equal(Pinger.NoConnection, _label.Text);
        Assert.Equal(Slow, _label.Color);
        _pings.Last.Finish(70);
        _host.Seconds(2.05f);
        Assert.Equal("70 ms", _label.Text);

        // The second ping went out during the previous wait and is left unanswered. After 1.9 s
        // the old time still stands; 0.2 s later the limit has passed.
        _host.Seconds(1.9f);
        Assert.Equal("70 ms", _label.Text);
        _host.Seconds(0.2f);

        Assert.Equal(Pinger.NoConnection, _label.Text);
        Assert.Equal(Slow, _label.Color);
        // One ping from the constructor's frame, one after the 70 ms answer and one after the
        // timeout.
        Assert.Equal(3, _pings.Sent.Count);
    }

    [Fact]
    public void Stop_shows_no_connection_until_the_running_cycle_answers()
    {
        // StopCor changes the label but does not end the cycle in progress, so the ping already
        // sent can still bring its time back.
        _pinger.StopCor();
        Assert.Equal(Pinger.NoConnection, _label.Text);
        _pings.Last.Finish(20);
        _host.Seconds(2.05f);
        Assert.Equal("20 ms", _label.Text);
    }

    [Fact]
    public void A_facility_that_answers_at_once_does_not_chain_cycles_within_a_frame()
    {
        _pings.ImmediateAnswer = 9;
        _pinger.StartCor();
        // Counted after StartCor, so the range below covers only pings sent during the single
        // frame that follows.
        int sent = _pings.Sent.Count;
        _host.Frame();

        Assert.Equal("9 ms", _label.Text);
        Assert.InRange(_pings.Sent.Count - sent, 1, 2);
    }
}

/// <summary>The "Network checks" setting: off, neither the meter nor the connection check sends a ping; on again, both resume.</summary>
[Collection(nameof(InternetFlag))]
public sealed class NetworkChecksSettingTests
{
    [Fact]
    public void Switched_off_no_ping_goes_out_the_meter_shows_off_and_switched_on_both_resume()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var pings = new FakePings { ImmediateAnswer = 20 };
        host.Engine.Device.Ping = pings;
        host.Engine.Device.ReachabilityProbe = () => Merla.Platform.Device.InternetReachability.ReachableViaLocalAreaNetwork;
        // Written before the components are added, so that their very first cycle already finds
        // the checks off.
        host.Engine.Settings.SetInt(Settings.NetworkChecksKey, 0);
        var meter = host.Engine.Scenes.Create("Ping");
        var label = meter.AddComponent(new Label { Text = "…", Color = Color.White });
        meter.AddComponent(new Pinger { googlePing = label, google = "1.1.1.1", offColor = Color.Blue });
        host.Engine.Scenes.Create("Connectivity").AddComponent(new DeviceConnected { pingAddress = "8.8.8.8" });

        host.Seconds(10f);

        Assert.Empty(pings.Sent);
        Assert.Equal(Pinger.Off, label.Text);
        Assert.Equal(Color.Blue, label.Color);

        host.Engine.Settings.SetInt(Settings.NetworkChecksKey, 1);
        // Neither component is recreated or restarted: both must notice the changed setting by
        // themselves within this time.
        host.Seconds(6.5f);

        Assert.Contains(pings.Sent, p => p.Host == "1.1.1.1");
        Assert.Contains(pings.Sent, p => p.Host == "8.8.8.8");
        Assert.Equal("20 ms", label.Text);
        // The answered pings can leave the static flag true, so it is cleared for the other tests
        // of the collection.
        DeviceConnected.isInternetAvailable = false;
        host.Engine.Shutdown();
    }

    [Fact]
    public void Network_checks_are_on_until_the_player_switches_them_off()
    {
        var host = new HeadlessHost(new EngineOptions());
        // Nothing has been written to the settings yet, so this reads the default; a stored 0 then
        // turns the checks off.
        Assert.True(Settings.NetworkChecksOn(host.Engine.Settings));
        host.Engine.Settings.SetInt(Settings.NetworkChecksKey, 0);
        Assert.False(Settings.NetworkChecksOn(host.Engine.Settings));
        host.Engine.Shutdown();
    }
}
