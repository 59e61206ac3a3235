/*
 * Pins loading by name and by build index, what outlives a load, and which objects lookups return.
 * Scenes are registered as functions that build their objects, and their index follows the order
 * of registration, from 0. LoadScene checks its argument at once but leaves the switch to the next
 * frame, so a test must run a frame before it looks at the new scene.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_scene_load_keeps_survivors_and_destroys_the_rest_with_their_hooks()
    {
        var events = new List<string>();
        var host = TestEngines.Host();
        var scenes = host.Engine.Scenes;
        scenes.Register("First", e =>
        {
            var keeper = e.Scenes.Create("keeper");
            keeper.AddRecorder("keeper", events);
            e.Scenes.KeepAcrossLoads(keeper);
            e.Scenes.Create("local").AddRecorder("local", events);
        });
        scenes.Register("Second", e => e.Scenes.Create("fresh").AddRecorder("fresh", events));
        host.Load("First");
        host.Frame();
        events.Clear();

        scenes.LoadScene("Second");
        // The load is still pending, so the old scene stays active; keeper and local even get one
        // more update before the switch.
        Assert.Equal("First", scenes.ActiveSceneName);
        host.Frame();

        Assert.Equal("Second", scenes.ActiveSceneName);
        Assert.Equal(1, scenes.ActiveSceneIndex);
        Assert.NotNull(scenes.Find("keeper"));
        Assert.Null(scenes.Find("local"));
        // local is destroyed before fresh awakens, keeper does not awaken a second time, and fresh
        // has no start yet in the frame of the load.
        Assert.Equal(["keeper.update", "local.update", "local.destroy", "fresh.awake"], events);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Loading_an_unknown_scene_names_it(string name)
    {
        var host = TestEngines.Host();
        var error = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene(name));
        Assert.Contains($"\"{name}\"", error.Message);
    }

    [Fact]
    public void Scenes_load_by_build_index()
    {
        var host = TestEngines.Host();
        host.Engine.Scenes.Register("MainMenu", e => e.Scenes.Create("menu"));
        host.Engine.Scenes.Register("Level1", e => e.Scenes.Create("level"));
        host.Engine.Scenes.LoadScene(1);
        host.Frame();
        host.Engine.Scenes.LoadScene(0);
        host.Frame();

        Assert.Equal("MainMenu", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Scenes.Find("menu"));
        // Two scenes give the indexes 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Scenes.LoadScene(2));
    }

    [Fact]
    public void Finding_sees_active_objects_only()
    {
        var host = TestEngines.Host();
        var scenes = host.Engine.Scenes;
        var hidden = scenes.Create("point");
        hidden.Tag = "TowerPoint";
        var shown = scenes.Create("point");
        shown.Tag = "TowerPoint";
        // hidden was created first, so a lookup that ignored the active state would find it before
        // shown.
        hidden.SetActive(false);

        Assert.Same(shown, scenes.Find("point"));
        Assert.Same(shown, scenes.FindWithTag("TowerPoint"));
        Assert.Equal([shown], scenes.FindAllWithTag("TowerPoint"));
    }
}
