/*
 * Lays out the resting view on the right of the menu: a ring with a "READY" text inside it, and
 * below them a row of numbered cards, one for each entry of IntroSteps. It is built once and holds
 * no state. The images and card faces do not take pointer hits, so they are decoration only.
 */
using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

internal static partial class MainMenuScene
{
    private static readonly (string Title, string Note)[] IntroSteps =
    [
        ("Three battles", "played by themselves\nat triple speed"),
        ("Every frame counts", "lowest, highest and\naverage frame rate"),
        ("Your score", "from the three tests,\nkept on the leaderboard"),
    ];

    /// <summary>What the benchmark does, on the right of the hub where the panels slide in over it.</summary>
    private static void BuildIntro(SceneObject canvas)
    {
        // Takes the open panels' own position and size, so an open panel, which is opaque, covers
        // it exactly.
        var intro = UiKit.Group(canvas, "Intro", Anchor.Right, PanelOpen, PanelSize);
        UiKit.Image(intro, "Ring", Anchor.Top, new(0f, -70f), new(300f, 300f), UiTheme.Accent.WithAlpha(0.35f), Sprites.Ring).RaycastTarget = false;
        UiKit.Label(intro, "Ready", "READY", Anchor.Top, new(0f, -190f), new(300f, 48f), UiTheme.Title, TextAlignment.MiddleCenter, UiTheme.Accent, bold: true);
        UiKit.Label(intro, "ReadyNote", "when you are", Anchor.Top, new(0f, -238f), new(300f, 28f), UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.TextDim);

        const float width = 236f, gap = 18f;
        for (int i = 0; i < IntroSteps.Length; i++)
        {
            // Centres the row on the middle card: x is -254, 0 and 254, 744 wide in all within the
            // 760 of PanelSize. The "- 1" holds for three steps only; a fourth would run off to
            // the right.
            float x = (i - 1) * (width + gap);
            var card = UiKit.Panel(intro, "Step" + (i + 1), Anchor.Bottom, new(x, 40f), new(width, 150f)).SceneObject;
            card.GetComponent<UiImage>()!.RaycastTarget = false;
            UiKit.Image(card, "Number", Anchor.TopLeft, new(20f, -20f), new(40f, 40f), UiTheme.Accent, Sprites.Circle).RaycastTarget = false;
            // Has the circle's position and size, so that the digit is centred on it, in the dark
            // backdrop colour against the accent.
            UiKit.Label(card, "Digit", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.TopLeft, new(20f, -20f), new(40f, 40f),
                UiTheme.Body, TextAlignment.MiddleCenter, UiTheme.Backdrop, bold: true);
            UiKit.Label(card, "Title", IntroSteps[i].Title, Anchor.TopLeft, new(20f, -72f), new(width - 40f, 28f), UiTheme.Body, bold: true);
            UiKit.Label(card, "Note", IntroSteps[i].Note, Anchor.TopLeft, new(20f, -102f), new(width - 40f, 40f), UiTheme.Small - 2,
                TextAlignment.UpperLeft, UiTheme.TextDim);
        }
    }
}
