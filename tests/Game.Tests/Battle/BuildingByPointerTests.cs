/*
 * Plays Level1 through ScenesFixture with queued pointer and key input, then checks the
 * GameManager, the HUD and the camera. Each test makes its own fixture, so no money, towers or
 * speed carry over between tests. Building goes from a build button, through a held tower in
 * TempTower, to a pad's child object, or ends in a refusal or a cancel that leaves the money as it
 * was. The helpers run one frame per queued step, so the order of Move, Press and Release decides
 * whether the game sees a click, a drag or a jump.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Battle;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Input;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Tests.Battle;

/// <summary>Building, panning and the tower panel as a desktop player does them: with clicks as well as drags.</summary>
public sealed class BuildingByPointerTests
{
    private const string Refusal = "Canvas HUD/BuildRefusal/Text";

    [Fact]
    public void A_click_on_a_build_button_then_a_click_on_a_pad_places_the_tower()
    {
        var level = new ScenesFixture("Level1");
        var manager = level.GameManager;
        // Read before the build, so the check below measures only the light gun's price, whatever
        // the level starts with.
        int money = manager.Money;

        level.Click(level.BuildButton(TowerType.LightGun));
        Assert.NotNull(manager.TempTower);
        // Holding a tower slows the game to half speed; placing it brings the speed back to 1.
        Assert.Equal(0.5f, level.Engine.Time.TimeScale);
        level.Move(level.PadScreenPoint(3));
        Assert.NotNull(manager.TempTower); // still following the pointer until the next click

        level.Click(level.PadScreenPoint(3));

        Assert.Null(manager.TempTower);
        Assert.Single(level.SortedPads()[3].Children);
        Assert.Equal(money - TowerTemplates.StatsOf(TowerType.LightGun).Cost, manager.Money);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_build_and_open_the_panel()
    {
        var level = new ScenesFixture("Level1");
        var input = level.Engine.Input;
        // Press and release are queued before a single frame, so both arrive in it. Click would
        // spread them over separate frames and miss this case.
        void QuickClick(Vector2 at)
        {
            input.QueuePointer(at);
            input.QueueButton(0, true);
            input.QueueButton(0, false);
            level.Host.Frame(ScenesFixture.FrameTime);
        }

        QuickClick(level.BuildButton(TowerType.LightGun));
        Assert.NotNull(level.GameManager.TempTower);
        // Move runs its own frame, so the pointer is already over the pad when the one-frame click
        // arrives.
        level.Move(level.PadScreenPoint(3));
        QuickClick(level.PadScreenPoint(3));
        Assert.Single(level.SortedPads()[3].Children);

        // And one on the tower opens its panel, though its press comes in the same frame as the release.
        QuickClick(level.PadScreenPoint(3) + new Vector2(0f, 12f));
        Assert.True(level.Hud.RightPanel.ActiveInHierarchy);
        QuickClick(FarFromEveryPad(level));
        Assert.False(level.Hud.RightPanel.ActiveInHierarchy);
    }

    /// <summary>
    /// The first value picks how the test prepares the level, the second is the exact text the
    /// label must then show.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "far", GameManager.TooFarReason },
        { "taken", GameManager.PadTakenReason },
        { "money", GameManager.NoMoneyReason },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_click_says_why_beside_the_pointer_and_restores_the_speed(string situation, string reason)
    {
        var level = new ScenesFixture("Level1");
        var manager = level.GameManager;
        // Pad 2 serves both the taken and the money case; only the far case replaces it.
        var target = level.PadScreenPoint(2);
        if (situation == "taken") level.BuildTower(TowerType.LightGun, 2);
        // This case relies on a flame thrower costing more than 10.
        if (situation == "money") manager.Money = 10;
        if (situation == "far") target = FarFromEveryPad(level);
        // Taken after the preparation, because the tower built for the taken case has already cost
        // money and already counts as a child.
        int money = manager.Money, built = manager.TowerPoints.Sum(p => p.Children.Count);
        // Fast speed is 3, so the check for 3 below shows that a refusal restores the speed the
        // player had chosen and not plain 1.
        level.Hud.speedMode(true);

        level.ClickBuild(TowerType.FlameThrower, target);

        Assert.Null(manager.TempTower);
        Assert.Equal(money, manager.Money);
        Assert.Equal(built, manager.TowerPoints.Sum(p => p.Children.Count));
        Assert.Equal(3f, level.Engine.Time.TimeScale);
        var label = level.Find(Refusal).GetComponent<Merla.Platform.Ui.Label>()!;
        Assert.Equal(reason, label.Text);
        Assert.True(label.Color.A > 0.5f);
        // Beside the pointer: its box within a few dozen pixels of where the click was, and whole on the screen.
        var box = label.SceneObject.Parent!.GetComponent<Merla.Platform.Ui.UiRect>()!.GetScreenRect();
        // Clamping the click into the box gives the box's nearest point, and a click inside gives
        // distance 0. With a box ending at x 300 and a click at x 320 on the same row, the
        // distance is 20, which passes.
        var nearest = Vector2.Clamp(target, box.Min, box.Max);
        Assert.InRange(Vector2.Distance(nearest, target), 0f, 40f);
        Assert.True(box.X >= 0f && box.Max.X <= level.Engine.Rendering.ScreenSize.X, $"{box} runs off the screen");
        // Of the three refusals, only lack of money also lights up the HUD's money message.
        Assert.Equal(situation == "money", manager.MoneyMessage.Color.A > 0.5f);

        // By now the label must have faded to an alpha of exactly 0, not merely become faint.
        level.Host.Frames(150);
        Assert.Equal(0f, label.Color.A);
    }

    [Theory]
    [InlineData("right-click")]
    [InlineData("escape")]
    [InlineData("hud press")]
    public void Right_click_escape_or_a_press_on_the_hud_cancels_a_click_built_tower(string how)
    {
        var level = new ScenesFixture("Level1");
        var manager = level.GameManager;
        int money = manager.Money;
        level.Click(level.BuildButton(TowerType.RocketLauncher));
        // Kept because TempTower is null after the cancel, and the test must still see that this
        // object was destroyed.
        var tower = manager.TempTower!;
        level.Move(level.PadScreenPoint(1));

        switch (how)
        {
            case "right-click":
                level.Press(level.PadScreenPoint(1), button: 1);
                level.Release(level.PadScreenPoint(1), button: 1);
                break;
            case "escape":
                level.PressKey(KeyCode.Escape);
                break;
            default:
                level.Click(level.ScreenCentreOf("Canvas HUD/StatusStrip"));
                break;
        }

        Assert.Null(manager.TempTower);
        Assert.True(tower.IsDestroyed);
        Assert.Equal(money, manager.Money);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        // The Escape that cancels the tower must not open the pause menu with the same key press.
        Assert.False(level.Hud.PauseMenu.ActiveInHierarchy);
        Assert.All(manager.TowerPoints, p => Assert.Empty(p.Children));
        // The click after a cancel builds nothing.
        level.Click(level.PadScreenPoint(1));
        Assert.All(manager.TowerPoints, p => Assert.Empty(p.Children));
    }

    [Fact]
    public void Another_build_button_while_one_tower_is_held_swaps_it_and_the_drag_still_places()
    {
        var level = new ScenesFixture("Level1");
        var manager = level.GameManager;
        level.Click(level.BuildButton(TowerType.LightGun));
        var first = manager.TempTower!;

        // BuildTower presses the other button and drags from it, so the press has to drop the held
        // light gun before the drag places the flame thrower.
        level.BuildTower(TowerType.FlameThrower, 4);

        Assert.True(first.IsDestroyed);
        Assert.Null(manager.TempTower);
        var tower = Assert.Single(level.SortedPads()[4].Children);
        Assert.Equal(TowerType.FlameThrower, tower.GetComponent<Tower>()!.towerType);
        // The sum over all pads shows that the light gun was not left on some other pad.
        Assert.Equal(1, manager.TowerPoints.Sum(p => p.Children.Count));
    }

    [Theory]
    [InlineData(0f, false)]  // the pointer jumps on the press and is released there: a click
    [InlineData(4f, false)]  // moved a little between press and release: still a click
    [InlineData(60f, true)]  // a drag
    public void A_press_never_pans_by_the_pointer_s_jump_and_a_click_never_pans(float moved, bool pans)
    {
        var level = new ScenesFixture("Level1");
        var camera = level.Camera.Transform;
        var start = FarFromEveryPad(level);
        // Parks the pointer 200 pixels to the left, so the press arrives with a jump. If that jump
        // counted as dragging, the camera would move at once.
        level.Move(start + new Vector2(-200f, 0f));
        var before = camera.Position;

        level.Press(start);
        Assert.Equal(before, camera.Position);
        // Splits the travel into four frames: 60 pixels become 15, 30, 45 and 60, and 4 pixels
        // become 1, 2, 3 and 4.
        for (int step = 1; step <= 4; step++) level.Move(start + new Vector2(moved * step / 4f, 0f));
        level.Release(start + new Vector2(moved, 0f));

        Assert.Equal(pans, camera.Position != before);
    }

    [Fact]
    public void The_first_click_on_a_tower_opens_its_panel_and_close_or_escape_shut_it()
    {
        var level = new ScenesFixture("Level1");
        level.BuildTower(TowerType.LightGun, 2);
        var towerPoint = level.PadScreenPoint(2) + new Vector2(0f, 12f);
        // Takes the pointer away from the tower, so that ClickAfterJump really makes it jump.
        level.Move(new Vector2(30f, 300f));

        level.ClickAfterJump(towerPoint);
        Assert.True(level.Hud.RightPanel.ActiveInHierarchy);

        level.Click(level.ScreenCentreOf("Canvas HUD/RightPanel/CloseButton"));
        Assert.False(level.Hud.RightPanel.ActiveInHierarchy);
        Assert.Null(level.GameManager.TowerToEdit);

        level.ClickAfterJump(towerPoint);
        Assert.True(level.Hud.RightPanel.ActiveInHierarchy);
        level.PressKey(KeyCode.Escape);
        Assert.False(level.Hud.RightPanel.ActiveInHierarchy);
        // One Escape closes one thing: the panel goes and the game is not paused.
        Assert.False(level.Hud.PauseMenu.ActiveInHierarchy);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        // With nothing left to close, Esc pauses as before.
        level.PressKey(KeyCode.Escape);
        Assert.True(level.Hud.PauseMenu.ActiveInHierarchy);
    }

    [Fact]
    public void The_tower_panel_opens_on_the_side_of_the_screen_away_from_its_tower()
    {
        var level = new ScenesFixture("Level1");
        float middle = level.Engine.Rendering.ScreenSize.X / 2f;
        var pads = Enumerable.Range(0, level.SortedPads().Length).ToArray();
        // The 100 pixel margin keeps out pads near the middle. At a width of 1280 the left pad
        // lies below x 540 and the right one above 740.
        int left = pads.First(i => level.PadScreenPoint(i).X < middle - 100f);
        int right = pads.First(i => level.PadScreenPoint(i).X > middle + 100f);
        level.BuildTower(TowerType.LightGun, left);
        level.BuildTower(TowerType.LightGun, right);

        // The left pad comes round again, so the panel must also move back after having been on
        // the other side.
        foreach (var (pad, panelOnRight) in new[] { (left, true), (right, false), (left, true) })
        {
            level.Click(level.PadScreenPoint(pad) + new Vector2(0f, 12f));
            var panel = level.Find("Canvas HUD/RightPanel").GetComponent<Merla.Platform.Ui.UiRect>()!.GetScreenRect();
            Assert.True(level.Hud.RightPanel.ActiveInHierarchy);
            Assert.Equal(panelOnRight, panel.X > middle);
            Assert.False(panel.Contains(level.PadScreenPoint(pad)));
        }
    }

    /// <summary>A point of open ground, off the HUD, well away from every pad.</summary>
    private static Vector2 FarFromEveryPad(ScenesFixture level)
    {
        var size = level.Engine.Rendering.ScreenSize;
        // Scans the middle of the screen in steps of 20 pixels; at 1280 by 720 it starts at x 256,
        // y 216.
        for (float y = size.Y * 0.3f; y < size.Y * 0.8f; y += 20f)
            for (float x = size.X * 0.2f; x < size.X * 0.8f; x += 20f)
            {
                var point = new Vector2(x, y);
                if (level.Engine.Ui.FindTopmost(point) is not null) continue;
                if (!level.Engine.Physics.Raycast(level.Camera.ScreenPointToRay(point), out var hit)) continue;
                // The distance is in world units from the ground point the ray hit, not in pixels.
                if (level.GameManager.TowerPoints.All(p => Vector3.Distance(p.Transform.Position, hit.Point) > 10f)) return point;
            }
        // Failing here keeps a test from clicking a point that breaks its own assumption.
        throw new InvalidOperationException("No open ground found.");
    }
}
