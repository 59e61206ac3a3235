using Merla.Game.Scenes.Menu;
using Merla.Platform.Core;
using Merla.Platform.Loading;

namespace Merla.Game.Tests.Connectivity;

public class LoadingScreenTests
{
    /// <summary>
    /// With a loading time of 2 s each step adds 0.25 / 2 = 0.125 to the progress.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// Found by the overlay through IInterstitialAds; it counts requests and shows nothing, so no
    /// ad holds up the scene change.
    /// </summary>
    private sealed class Counter : Behaviour, IInterstitialAds
    {
        public int Asked;

        public void ShowInterstitialAd() => Asked++;
    }

    /// <summary>
    /// Target is registered up front because Load refuses a scene the engine does not know. The
    /// caller disposes the returned host.
    /// </summary>
    private static GameHost Menu(Action<Engine> build)
    {
        var host = new GameHost();
        host.Engine.Scenes.Register("Menu", build);
        host.Engine.Scenes.Register("Target", e => e.Scenes.Create("TargetMarker"));
        host.Host.Load("Menu");
        return host;
    }

    [Fact]
    public void The_overlay_asks_the_ads_component_half_way_then_changes_the_scene_and_leaves()
    {
        using var host = Menu(e => e.Scenes.Create("Ads").AddComponent<Counter>());
        var ads = host.Engine.Scenes.FindComponent<Counter>()!;
        var screen = LoadingScreen.Load(host.Engine, "Target", 2f);
        // A zero-length frame starts the overlay without adding progress, which keeps the frame
        // counts below exact.
        host.Host.Frame(0f);

        host.Host.Frames(3, Step);
        Assert.Equal(0, ads.Asked);
        Assert.Equal(0.375f, screen.Progress, 5);
        // The fourth step reaches 0.5 and triggers the request; after seven the progress is 0.875,
        // and the eighth completes it.
        host.Host.Frames(1, Step);
        Assert.Equal(1, ads.Asked);
        host.Host.Frames(3, Step);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveSceneName);

        host.Host.Frames(1, Step);
        Assert.Equal("Target", host.Engine.Scenes.ActiveSceneName);
        host.Host.Frames(1, Step);
        Assert.True(screen.SceneObject.IsDestroyed);
        Assert.Equal(1, ads.Asked);
    }

    [Fact]
    public void A_load_without_an_advertisement_never_asks_for_one()
    {
        using var host = Menu(e => e.Scenes.Create("Ads").AddComponent<Counter>());
        var ads = host.Engine.Scenes.FindComponent<Counter>()!;
        LoadingScreen.Load(host.Engine, "Target", 2f, showAdvertisement: false);

        host.Host.Frames(10, Step);

        Assert.Equal("Target", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, ads.Asked);
    }

    [Fact]
    public void The_scene_waits_for_the_interstitial_on_screen_to_be_closed()
    {
        using var host = Menu(e => AdsObject.Create(e));
        // Gives the placements time to load, since otherwise the halfway request would find no ad
        // ready and nothing would hold the scene back.
        host.Host.Seconds(1.5f, Step);
        var panel = host.Engine.Scenes.FindComponent<AdPanel>()!;
        LoadingScreen.Load(host.Engine, "Target", 2f);

        // Five seconds are well over the loading time, so it is the open ad that keeps Menu
        // active; after Close one frame is enough.
        host.Host.Seconds(5f, Step);
        Assert.NotNull(panel.Canvas);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveSceneName);

        panel.Close();
        host.Host.Frames(1, Step);
        Assert.Equal("Target", host.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("Nowhere", 2f)]
    [InlineData("Target", 0f)]
    [InlineData("Target", float.PositiveInfinity)]
    public void An_unknown_scene_or_a_loading_time_not_above_zero_is_refused(string scene, float seconds)
    {
        using var host = Menu(_ => { });
        // ThrowsAny also accepts types derived from ArgumentException. The null check after it
        // shows that a refused call leaves no overlay behind.
        Assert.ThrowsAny<ArgumentException>(() => LoadingScreen.Load(host.Engine, scene, seconds));
        Assert.Null(host.Engine.Scenes.Find(LoadingScreen.ObjectName));
    }

    [Fact]
    public void Asking_again_while_loading_keeps_the_one_overlay_and_its_scene()
    {
        using var host = Menu(_ => { });
        host.Engine.Scenes.Register("Elsewhere", _ => { });
        var first = LoadingScreen.Load(host.Engine, "Target", 2f);
        host.Host.Frames(2, Step);

        // The second call returns the running overlay and drops its own scene name, although
        // Elsewhere is a valid scene.
        Assert.Same(first, LoadingScreen.Load(host.Engine, "Elsewhere", 2f));
        host.Host.Seconds(3f, Step);
        Assert.Equal("Target", host.Engine.Scenes.ActiveSceneName);
    }
}
