/*
 * Loads the showcase scene in a menu fixture, lets it run for two seconds and checks that no
 * temperature is shown without a sensor, no image is partly filled, and the button leads to the
 * menu.
 */
using Merla.Game.Scenes;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_shows_only_measured_figures_and_its_button_goes_to_the_menu()
    {
        using var menu = new MenuFixture();
        SceneCatalog.RegisterAll(menu.Engine);
        menu.Host.Load(ShowcaseScene.Name);
        menu.Host.Seconds(2f);

        var labels = menu.Engine.Scenes.FindComponents<Label>();
        // No sensor in the test's system tree: the ambient line says so, and nothing else names a temperature.
        Assert.Equal("no sensor", menu.Engine.Scenes.Find("Ambient")!.GetComponent<Label>()!.Text);
        Assert.DoesNotContain(labels, l => l.Text.Contains("°C"));
        Assert.DoesNotContain(menu.Engine.Scenes.FindComponents<UiImage>(), i => i.FillAmount < 1f);

        menu.Engine.Scenes.Find("MenuButton")!.GetComponent<Button>()!.Click();
        // No frame runs after the click, so the load is still pending here.
        Assert.Equal(MainMenuScene.Name, menu.Engine.Scenes.PendingLoad);
    }
}
