/*
 * Drives AdvertisingService through initialising, loading, showing and closing, with a Recorder
 * listener that turns each callback into a line of text. Time passes only through Advance, so the
 * tests choose exactly when a load or a showing is complete. Most tests compare the full list of
 * lines, which checks the order of the callbacks and that no extra one came.
 */
using Merla.Platform.Ads;
using Merla.Platform.Core;
using Microsoft.Extensions.Logging.Abstractions;

namespace Merla.Platform.Tests.Ads;

public class AdvertisingServiceTests
{
    private sealed class Recorder : IAdsListener
    {
        public List<string> Events { get; } = [];

        public void OnAdReady(string placementId) => Events.Add("ready " + placementId);
        public void OnAdError(string message) => Events.Add("error");
        public void OnAdStarted(string placementId) => Events.Add("started " + placementId);
        public void OnAdFinished(string placementId, ShowResult result) => Events.Add($"finished {placementId} {result}");
    }

    /// <summary>
    /// The lengths matter to the tests: advancing 1 second completes a load, and 5 seconds is the
    /// point from which a watched "video" counts as finished.
    /// </summary>
    private static readonly AdvertisingOptions Account = new()
    {
        GameId = "1234567",
        Placements = [new AdPlacement("video", AdFormat.RewardedVideo, 5f), new AdPlacement("break", AdFormat.Interstitial, 2f)],
        LoadSeconds = 1f,
    };

    /// <summary>
    /// The listener is added before Initialize is called, so it hears errors and first loads too.
    /// The empty ShowRequested handler stands for something that presents the ad; without a
    /// subscriber Show fails.
    /// </summary>
    private static (AdvertisingService Service, Recorder Listener) Started(bool presenter = true)
    {
        var service = new AdvertisingService(Account, NullLogger.Instance);
        var listener = new Recorder();
        service.AddListener(listener);
        if (presenter) service.ShowRequested += _ => { };
        return (service, listener);
    }

    [Fact]
    public void Placements_report_ready_once_loaded_after_initialisation()
    {
        var (service, listener) = Started();
        service.Initialize("1234567", testMode: true);
        service.Advance(0.75f);
        Assert.Empty(listener.Events);
        Assert.False(service.IsReady("video"));

        // 0.75 + 0.25 reaches LoadSeconds exactly, and binary floats hold these values without
        // rounding, so this tests the boundary itself.
        service.Advance(0.25f);

        Assert.Equal(["ready video", "ready break"], listener.Events);
        Assert.True(service.IsReady("video") && service.IsReady("break"));
    }

    /// <summary>
    /// Seven digits in test mode is the combination the other tests start with; here come six
    /// digits, eight digits, a letter among seven, and a good identifier in live mode.
    /// </summary>
    [Theory]
    [InlineData("123456", true)]
    [InlineData("12345678", true)]
    [InlineData("12a4567", true)]
    [InlineData("1234567", false)]
    public void A_malformed_game_identifier_or_live_mode_reports_an_error_and_loads_nothing(string gameId, bool testMode)
    {
        var (service, listener) = Started();
        service.Initialize(gameId, testMode);
        service.Advance(5f);

        Assert.Equal(["error"], listener.Events);
        Assert.False(service.IsInitialized);
        Assert.False(service.IsReady("video"));
    }

    /// <summary>
    /// One second of the five is skipped; exactly five is already finished.
    /// </summary>
    [Theory]
    [InlineData(1f, ShowResult.Skipped)]
    [InlineData(5f, ShowResult.Finished)]
    public void A_showing_starts_and_finishes_skipped_or_finished_and_the_placement_loads_again(float watched, ShowResult result)
    {
        var (service, listener) = Started();
        service.Initialize("1234567", true);
        service.Advance(1f);
        listener.Events.Clear();

        service.Show("video");
        // "break" has loaded, yet it is not ready while another placement is showing.
        Assert.False(service.IsReady("break"));
        service.Advance(watched);
        service.Close();
        // The shown placement needs a further LoadSeconds to load. "break" kept its load, so no
        // second "ready break" is expected.
        service.Advance(1f);

        Assert.Equal(["started video", $"finished video {result}", "ready video"], listener.Events);
    }

    [Theory]
    [InlineData("video", false, true)] // not loaded yet
    [InlineData("nowhere", true, true)] // no such placement
    [InlineData("video", true, false)] // nothing presents it
    public void A_showing_that_cannot_happen_reports_an_error_and_a_failed_finish(string placement, bool loaded, bool presenter)
    {
        var (service, listener) = Started(presenter);
        service.Initialize("1234567", true);
        if (loaded) service.Advance(1f);
        listener.Events.Clear();

        // The error comes first and the failed finish follows, under the name that was asked for
        // even when no such placement exists.
        service.Show(placement);

        Assert.Equal(["error", $"finished {placement} Failed"], listener.Events);
        Assert.Null(service.Current);
    }

    [Fact]
    public void A_removed_listener_hears_nothing_more()
    {
        var (service, listener) = Started();
        service.RemoveListener(listener);
        service.Initialize("1234567", true);
        service.Advance(1f);
        Assert.Empty(listener.Events);
    }

    [Fact]
    public void A_placement_needs_a_showing_length_above_zero() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdPlacement("x", AdFormat.Interstitial, 0f));
}
