using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    public const int ScoreRows = 10;
    private const float ScoreRowHeight = 46f;

    /// <summary>
    /// The score board sits on a canvas of its own that survives scene loads. A board kept from an
    /// earlier visit to the menu is replaced, so there is only ever one.
    /// </summary>
    private static SceneObject BuildScoreBoard(Engine engine, MainMenuManager hub)
    {
        if (engine.Scenes.Find(ScoreBoardCanvasName) is { } earlier) engine.Scenes.Destroy(earlier);
        var canvas = UiKit.Canvas(engine, ScoreBoardCanvasName, sortOrder: 1);
        var panel = SlidingPanel(canvas, "ScoreBoardPanel", "Score board", "Best benchmark scores", hub.ToggleScoreBoard);

        var view = panel.AddComponent(new ScoreBoardView { panelAnimator = panel.GetComponent<Animator>() });
        var header = UiKit.Group(panel, "ColumnHeads", Anchor.TopStrip, new(0f, -104f), new(-48f, 28f));
        UiKit.Label(header, "RankHead", "#", Anchor.Left, new(12f, 0f), new(48f, 28f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);
        UiKit.Label(header, "NameHead", "DEVICE", Anchor.Left, new(84f, 0f), new(400f, 28f), UiTheme.Small, color: UiTheme.TextDim, bold: true);
        UiKit.Label(header, "ScoreHead", "SCORE", Anchor.Right, new(-16f, 0f), new(160f, 28f), UiTheme.Small, TextAlignment.MiddleRight, UiTheme.TextDim, bold: true);

        var rows = UiKit.Group(panel, "Rows", Anchor.TopStrip, new(0f, -136f), new(-48f, ScoreRows * ScoreRowHeight));
        for (int i = 0; i < ScoreRows; i++) view.rows.Add(ScoreRowAt(rows, i));
        view.status = UiKit.Label(panel, "Status", "", Anchor.BottomStrip, new(0f, 24f), new(-48f, 32f), UiTheme.Small, TextAlignment.MiddleCenter, UiTheme.TextDim);

        canvas.AddComponent(new DontDestroyUI { uIController = view });
        return panel;
    }

    /// <summary>A row with the rank badge (shown on ranks 1 to 3), the rank number over it, the device and the score.</summary>
    private static ScoreRow ScoreRowAt(SceneObject rows, int index)
    {
        var row = UiKit.Panel(rows, "Row" + index, Anchor.TopStrip, new(0f, -index * ScoreRowHeight), new(0f, ScoreRowHeight - 6f), UiTheme.PanelRaised).SceneObject;
        var badge = UiKit.Image(row, "Badge", Anchor.Left, new(16f, 0f), new(40f, 40f), Color.White, sprite: null);
        badge.Enabled = false;
        badge.RaycastTarget = false;
        // The best three rows sit on their medals, so their numbers are dark.
        var rank = UiKit.Label(row, "No", "", Anchor.Left, new(16f, 0f), new(40f, 40f), UiTheme.Body, TextAlignment.MiddleCenter,
            index < 3 ? UiTheme.Backdrop : UiTheme.Text, bold: true);
        row.AddComponent(new RankingSystem { ranks = [Sprites.Badge1, Sprites.Badge2, Sprites.Badge3], image = badge, no = rank });
        var name = UiKit.Label(row, "Name", "", Anchor.Left, new(84f, 0f), new(440f, 40f), UiTheme.Body);
        var score = UiKit.Label(row, "Score", "", Anchor.Right, new(-16f, 0f), new(180f, 40f), UiTheme.Body, TextAlignment.MiddleRight, UiTheme.Accent, bold: true);
        row.SetActive(false);
        return new ScoreRow(row, rank, name, score);
    }
}
