using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    public const string PlayPanelName = "PlayPanel";

    private static readonly string[] LevelCaptions = ["Level 1", "Level 2", "Level 3"];

    /// <summary>The hand-played levels: one button each.</summary>
    private static void BuildPlayPanel(SceneObject canvas, Engine engine)
    {
        var panel = SlidingPanel(canvas, PlayPanelName, "Play", "Defend the base by hand: build, upgrade and sell towers", () => FlipPlayPanel(engine));
        var list = UiKit.Group(panel, "Levels", Anchor.TopStrip, new(0f, -120f), new(-48f, 3 * 112f));
        for (int i = 0; i < LevelScenes.Length; i++)
        {
            string scene = LevelScenes[i];
            var button = UiKit.Button(list, scene + "Button", "", Anchor.TopStrip, new(0f, -i * 112f), new(0f, 96f), () => LoadIfPresent(engine, scene));
            Caption(button).Text = "";
            UiKit.Label(button.SceneObject, "Name", LevelCaptions[i], Anchor.Left, new(24f, 0f), new(400f, 40f), UiTheme.Heading, bold: true);
            UiKit.Label(button.SceneObject, "Go", "PLAY", Anchor.Right, new(-24f, 0f), new(120f, 40f), UiTheme.Body, Merla.Platform.Ui.TextAlignment.MiddleRight, UiTheme.Accent, bold: true);
        }
    }

    private static void FlipPlayPanel(Engine engine)
    {
        var panel = engine.Scenes.Find(PlayPanelName);
        MainMenuManager.FlipOpen(panel, panel?.GetComponent<Animator>());
    }
}
