/*
 * Exercises the ads object and its panel in a headless engine, from a request for an ad to its
 * reward, closing or teardown. Engine.Ads.Current is the ad being shown and Panel.Canvas is its
 * picture; both are null when no ad is up. Placements become ready after a delay, so a test that
 * wants an ad on screen calls LoadPlacements before it asks for one. Other tests call OnAdReady
 * and OnAdFinished directly, which checks the event handling without showing an ad.
 */
using Merla.Platform.Ads;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Connectivity;

public class AdsManagerTests
{
    [Theory]
    [InlineData(true, "Rewarded video is not ready at the moment! Please try again later!")]
    [InlineData(false, "Interstitial ad not ready at the moment! Please try again later!")]
    public void Asking_for_an_ad_that_is_not_ready_only_writes_the_log_line(bool rewardedVideo, string line)
    {
        using var f = new AdsFixture();
        if (rewardedVideo) f.Ads.ShowRewardedVideo();
        else f.Ads.ShowInterstitialAd();

        Assert.Contains(line, f.Log.Messages);
        Assert.Null(f.Engine.Ads.Current);
        Assert.Null(f.Panel.Canvas);
        // A refused request is not kept for later: once the placements have loaded, still no ad
        // appears.
        f.LoadPlacements();
        Assert.Null(f.Engine.Ads.Current);
    }

    /// <summary>
    /// One second leaves the video unfinished and seven outlast it. Both cases end with the same
    /// Close call, so the time watched alone decides the reward.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(7f, true)]
    public void A_rewarded_video_rewards_only_when_watched_to_its_end(float watchedSeconds, bool rewarded)
    {
        using var f = new AdsFixture();
        f.LoadPlacements();
        Assert.True(f.Ads.rewardedReady);

        f.Ads.ShowRewardedVideo();
        Assert.NotNull(f.Panel.Canvas);
        f.Host.Seconds(watchedSeconds);
        f.Panel.Close();

        Assert.Equal(rewarded, f.Ads.rewarded);
        Assert.Null(f.Engine.Ads.Current);
    }

    [Fact]
    public void The_panel_covers_the_screen_says_it_is_a_test_and_closes_with_its_button()
    {
        using var f = new AdsFixture();
        f.LoadPlacements();
        f.Ads.ShowInterstitialAd();
        f.Host.Frame();

        var canvas = f.Panel.Canvas!;
        // A canvas with a higher sort order is drawn over those with lower ones.
        Assert.True(canvas.GetComponent<Canvas>()!.SortOrder > 1000);
        var labels = canvas.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("TEST ADVERTISEMENT", labels);
        // The countdown still reads the full 3 seconds after a single frame.
        Assert.Contains("Ends in 3 s", labels);

        // Clicks the button itself and not Panel.Close, so the test also covers the link between
        // the two.
        canvas.FindChild("Close")!.GetComponent<Button>()!.Click();
        f.Host.Frame();

        Assert.True(canvas.IsDestroyed);
        Assert.Null(f.Engine.Ads.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_test_advertisement_in_a_benchmark_scene_closes_itself_once_it_has_run_its_length(bool inBenchmark)
    {
        using var f = new AdsFixture();
        // The presence of an AutoTestManager is what marks a benchmark scene; without it the ad
        // waits for someone to close it.
        if (inBenchmark) f.Engine.Scenes.Create("AutoTestManager").AddComponent(new AutoTestManager { testNo = 1 });
        f.LoadPlacements();
        f.Ads.ShowInterstitialAd();
        f.Host.Seconds(1f);
        Assert.NotNull(f.Engine.Ads.Current);

        // That makes six seconds in all, twice the three-second length. The same two checks serve
        // both cases: gone in a benchmark, still up elsewhere.
        f.Host.Seconds(5f);

        Assert.Equal(inBenchmark, f.Engine.Ads.Current is null);
        Assert.Equal(inBenchmark, f.Panel.Canvas is null);
    }

    /// <summary>
    /// The placements are not loaded here, so the flag can change only through the two direct
    /// calls.
    /// </summary>
    [Fact]
    public void Ready_events_set_rewarded_ready_only_for_the_rewarded_placement()
    {
        using var f = new AdsFixture();
        f.Ads.OnAdReady("LevelStart");
        Assert.False(f.Ads.rewardedReady);
        f.Ads.OnAdReady("rewardedVideo");
        Assert.True(f.Ads.rewardedReady);
    }

    /// <summary>
    /// A skipped video gives neither reward nor warning, so the handler must tell three results
    /// apart and not just success from failure.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Failed, false, true)]
    [InlineData(ShowResult.Skipped, false, false)]
    [InlineData(ShowResult.Finished, true, false)]
    public void A_finished_event_rewards_a_finished_rewarded_video_and_warns_of_a_failed_ad(ShowResult result, bool rewarded, bool warned)
    {
        using var f = new AdsFixture();
        f.Ads.OnAdFinished("rewardedVideo", result);

        Assert.Equal(rewarded, f.Ads.rewarded);
        Assert.Equal(warned, f.Log.Lines.Contains((LogLevel.Warning, "The ad did not finish due to an error.")));
    }

    /// <summary>
    /// The result is the same Finished that rewards a rewarded video, so the placement name must be
    /// checked as well.
    /// </summary>
    [Fact]
    public void A_finished_interstitial_does_not_reward()
    {
        using var f = new AdsFixture();
        f.Ads.OnAdFinished("LevelStart", ShowResult.Finished);
        Assert.False(f.Ads.rewarded);
    }

    [Fact]
    public void The_ads_object_survives_scene_loads_and_stops_listening_when_destroyed()
    {
        using var f = new AdsFixture();
        f.Engine.Scenes.Register("Other", _ => { });
        f.Host.Load("Other");
        Assert.False(f.Ads.SceneObject.IsDestroyed);

        // Destroyed before the placements load, so a ready event that still reached the component
        // would set rewardedReady in the later check.
        f.Engine.Scenes.Destroy(f.Ads.SceneObject);
        f.Host.Frame();
        f.LoadPlacements();

        Assert.False(f.Ads.rewardedReady);
    }

    /// <summary>
    /// The ad belongs to the service and its canvas to the panel; destroying the object has to
    /// clear both, or an ad would stay current with nobody to close it.
    /// </summary>
    [Fact]
    public void Destroying_the_ads_object_with_an_ad_up_takes_the_ad_down()
    {
        using var f = new AdsFixture();
        f.LoadPlacements();
        f.Ads.ShowInterstitialAd();
        var canvas = f.Panel.Canvas!;

        f.Engine.Scenes.Destroy(f.Ads.SceneObject);
        f.Host.Frame();

        Assert.True(canvas.IsDestroyed);
        Assert.Null(f.Engine.Ads.Current);
    }
}
