/*
 * Drives the rank badge through sequences of rank texts in a menu fixture. The component gets its
 * rank names, image and label once; each step then writes the label, runs a frame and reads the
 * image. Steps in one sequence share the same badge, so a later expectation can depend on what an
 * earlier step left behind.
 */
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Menu;

public sealed class RankingSystemTests
{
    private static readonly string[] Ranks = ["gold", "silver", "bronze"];

    /// <summary>Each step sets the rank text, runs a frame, and expects the badge's state ("hidden" or "shown") and picture.</summary>
    [Theory]
    [InlineData("1:shown:gold", "2:shown:silver", "3:shown:bronze")]
    [InlineData("1:shown:gold", "4:hidden:gold")]
    [InlineData("2:shown:silver", "5:hidden:silver", "2:hidden:silver")]
    [InlineData("2:shown:silver", "5:hidden:silver", "1:shown:gold")]
    [InlineData("3:shown:bronze", "0:shown:bronze", "-1:shown:bronze")]
    [InlineData("0:hidden:none", "-1:hidden:none", "7:hidden:none")]
    [InlineData("1:shown:gold", "first:shown:gold", ":shown:gold", "12:hidden:gold")]
    public void The_badge_follows_the_rank_text(params string[] steps)
    {
        using var menu = new MenuFixture();
        var row = menu.Engine.Scenes.Create("Row");
        var image = row.AddComponent(new UiImage { Enabled = false });
        var no = menu.Label("No", parent: row);
        row.AddComponent(new RankingSystem { ranks = Ranks, image = image, no = no });

        foreach (var step in steps)
        {
            // ":shown:gold" splits into an empty rank text, the state and the picture, and "none"
            // in the last place means a null sprite.
            var parts = step.Split(':');
            no.Text = parts[0];
            menu.Host.Frame();
            Assert.True(parts[1] == "shown" == image.Enabled, $"after \"{parts[0]}\" the badge should be {parts[1]}");
            Assert.Equal(parts[2] == "none" ? null : parts[2], image.Sprite);
        }
    }
}
