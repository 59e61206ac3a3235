/*
 * Drives a MainMenu component in a headless engine, checking that it swaps its two panels and
 * loads levels by scene name. The Menu helper builds a fresh host and menu for each test, so no
 * state carries over.
 */
using Bulwark;
using Merla.Platform.Core;

namespace Merla.Game.Tests.Battle;

public class MainMenuTests
{
    private static (HeadlessHost Host, MainMenu Menu) Menu()
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, RethrowHookErrors = true });
        // An empty builder per scene is enough, since only the active scene's name is checked.
        foreach (var name in new[] { "MainMenu", "Level1", "Level2", "Level3" }) host.Engine.Scenes.Register(name, static _ => { });
        host.Load("Level3");
        var scenes = host.Engine.Scenes;
        var menu = scenes.Create("LevelMenu").AddComponent<MainMenu>();
        menu.Menu = scenes.Create("Menu");
        menu.LevelSelecter = scenes.Create("LevelSelecter");
        menu.LevelSelecter.SetActive(false);
        return (host, menu);
    }

    [Fact]
    public void Selecting_a_level_swaps_the_menu_for_the_level_list()
    {
        var (_, menu) = Menu();

        menu.SelectLevel();

        Assert.True(menu.LevelSelecter.ActiveSelf);
        Assert.False(menu.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(2, "Level2")]
    [InlineData(3, "Level3")]
    public void Each_level_button_loads_its_scene_by_name_whatever_scene_is_active(int level, string scene)
    {
        var (host, menu) = Menu();
        Action load = level switch { 1 => menu.LoadLevel1, 2 => menu.LoadLevel2, _ => menu.LoadLevel3 };

        load();
        host.Frame();

        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
        // In the third case Level3 was already active, so only the menu's destruction proves that
        // a load happened.
        Assert.True(menu.SceneObject.IsDestroyed);
    }
}
