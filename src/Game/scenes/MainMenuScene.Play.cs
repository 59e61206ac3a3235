/*
 * Builds the panel from which a level is started by hand. Build passes in the hub column, which
 * must therefore exist first; the column and the panel are handed to a Bulwark.MainMenu component,
 * whose load methods become the click actions of the buttons.
 */
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    public const string PlayPanelName = "PlayPanel";

    /// <summary>
    /// Matched by index with the loads array and Battle.LevelScenes.Names, so a new level needs an
    /// entry at the same index in all three; a shorter one of those two would throw while the menu
    /// is built.
    /// </summary>
    private static readonly (string Caption, string Note)[] Levels =
    [
        ("Level 1", "A green valley: one winding road, a few planes late on"),
        ("Level 2", "A desert crossroads: two roads meet before the base"),
        ("Level 3", "A mountain pass: heavy armour, air raids, little money"),
    ];

    /// <summary>The hand-played levels, one button each, loaded through the battle's level list.</summary>
    private static void BuildPlayPanel(SceneObject canvas, SceneObject hubColumn, MainMenuManager hub)
    {
        var panel = SlidingPanel(canvas, PlayPanelName, "Play", "Defend the base by hand: build, upgrade and sell towers", hub.TogglePlayPanel);
        // Set here, unlike the other panels, which Build assigns from the returned object.
        hub.playPanel = panel;
        var levelList = panel.AddComponent(new Bulwark.MainMenu { Menu = hubColumn, LevelSelecter = panel });
        Action[] loads = [levelList.LoadLevel1, levelList.LoadLevel2, levelList.LoadLevel3];
        var list = UiKit.Group(panel, "Levels", Anchor.TopStrip, new(0f, -120f), new(-48f, Levels.Length * 112f));
        for (int i = 0; i < Levels.Length; i++)
        {
            // Buttons are 96 high at a step of 112, leaving gaps of 16; the third starts at y =
            // -224.
            var button = UiKit.Button(list, Battle.LevelScenes.Names[i] + "Button", "", Anchor.TopStrip, new(0f, -i * 112f), new(0f, 96f), loads[i]);
            Caption(button).Text = "";
            UiKit.Label(button.SceneObject, "Name", Levels[i].Caption, Anchor.TopLeft, new(24f, -14f), new(400f, 38f), UiTheme.Heading, bold: true);
            UiKit.Label(button.SceneObject, "Note", Levels[i].Note, Anchor.TopLeft, new(24f, -54f), new(540f, 26f), UiTheme.Small, color: UiTheme.TextDim);
            UiKit.Label(button.SceneObject, "Go", "PLAY", Anchor.Right, new(-24f, 0f), new(120f, 40f), UiTheme.Body, TextAlignment.MiddleRight, UiTheme.Accent, bold: true);
        }
    }
}
