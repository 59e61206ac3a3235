/*
 * Checks how the GameManager builds, upgrades and sells towers, opens and closes the tower panel,
 * and pans the camera. Started loads a level from a ControllerSetup and runs one frame, and the
 * test then acts through the Hud, the manager or queued input. Queued input takes effect only when
 * a frame runs, so the order of queue calls and Frame calls is part of each scenario. Unless the
 * setup says otherwise, a level starts with 100 money and a tower costs 25, which the expected
 * sums rest on.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Core;
using Merla.Platform.Input;
using Merla.Platform.Physics;

namespace Merla.Game.Tests.Battle;

public class GameManagerBuildingTests
{
    /// <summary>
    /// The first frame is run here so that tests act on a level that is already running, not on one
    /// that has only just been loaded.
    /// </summary>
    private static ControllerFixture Started(ControllerSetup setup)
    {
        var level = ControllerFixture.Load(setup);
        level.Frame();
        return level;
    }

    /// <summary>Starts building and drops the tower at a spot with a press and release (no ground: the tower stays where it is put).</summary>
    private static SceneObject BuildAndRelease(ControllerFixture level, Vector3 at, string type = "lightgun")
    {
        level.Hud.CreateTower(type);
        // The reference is kept now because the manager clears TempTower on release. The caller
        // can then inspect the tower whether it was placed or destroyed.
        var tower = level.Manager.TempTower!;
        tower.Transform.Position = at;
        level.Click(ControllerFixture.OpenGround);
        return tower;
    }

    [Theory]
    [InlineData("lightgun", "LightGun")]
    [InlineData("rocketlauncher", "RocketLauncher")]
    [InlineData("flamethrower", "FlameThrower")]
    public void A_build_button_clones_its_tower_and_slows_the_game_to_half_speed(string type, string template)
    {
        var level = Started(new ControllerSetup());

        level.Hud.CreateTower(type);

        // TowerToBuild is the chosen template and TempTower the clone that is being positioned.
        // The clone carries the template's plain name, with no suffix.
        Assert.Equal(template, level.Manager.TowerToBuild!.Name);
        Assert.Equal(template, level.Manager.TempTower!.Name);
        Assert.Equal(0.5f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void An_unknown_kind_builds_the_last_kind_again_or_nothing_when_none_was_chosen()
    {
        var level = Started(new ControllerSetup());

        // No kind has been chosen yet, so there is nothing to fall back on: no tower appears and
        // the game is not slowed.
        level.Manager.BuildingModeOn("catapult");
        Assert.Null(level.Manager.TempTower);
        Assert.Equal(1f, level.Engine.Time.TimeScale);

        level.Manager.BuildingModeOn("flamethrower");
        // The unknown name leaves the earlier choice in force, so this call builds a flamethrower
        // again.
        level.Manager.BuildingModeOn("catapult");
        Assert.Equal("FlameThrower", level.Manager.TempTower!.Name);
    }

    [Fact]
    public void The_tower_being_built_follows_the_ground_under_the_pointer()
    {
        var level = Started(new ControllerSetup { Ground = true });
        level.Hud.CreateTower("lightgun");
        var pointer = new Vector2(900f, 200f);
        level.Engine.Input.QueuePointer(pointer);

        level.Frame();

        var ray = level.Camera.ScreenPointToRay(pointer);
        // The ground is the plane Y = 0. Along the ray the height is Origin.Y + t * Direction.Y,
        // which reaches 0 at t = Origin.Y / -Direction.Y; from a height of 10 with a downward
        // slope of -0.5, t is 20.
        var expected = ray.GetPoint(ray.Origin.Y / -ray.Direction.Y);
        var position = level.Manager.TempTower!.Transform.Position;
        Assert.Equal(expected.X, position.X, 3);
        Assert.Equal(0f, position.Y, 3);
        Assert.Equal(expected.Z, position.Z, 3);
        // This makes sure the expected spot is well away from the origin, so a tower that never
        // moved could not pass.
        Assert.True(position.X > 1f && position.Z < -1f);
    }

    [Fact]
    public void A_tower_dragged_out_of_its_build_button_lands_on_the_point_under_the_release_without_panning()
    {
        var level = Started(new ControllerSetup { Ground = true, TowerPoints = [new(1f, 0f, 1f)] });
        var input = level.Engine.Input;
        var camera = level.Camera.Transform.Position;
        // The press over the build button creates the tower within that frame; the test itself
        // makes no call to the Hud.
        input.QueuePointer(ControllerFixture.OverBuildButton);
        input.QueueButton(0, true);
        level.Frame();
        var tower = level.Manager.TempTower!;
        Assert.Equal(0.5f, level.Engine.Time.TimeScale);

        input.QueuePointer(ControllerFixture.OpenGround);
        level.Frame();
        // OpenGround projects onto the world origin. The tower point at (1, 0, 1) is about 1.41
        // units from there, within the 5 unit reach, so the release snaps the tower to it.
        AssertNear(Vector3.Zero, tower.Transform.Position);
        input.QueueButton(0, false);
        level.Frame();

        Assert.Same(level.Points[0], tower.Parent);
        AssertNear(new Vector3(1f, 2f, 1f), tower.Transform.Position);
        // The pointer travelled far with the button held, which would normally pan, so the camera
        // is compared exactly with its position before the drag.
        Assert.Equal(camera, level.Camera.Transform.Position);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The tower is shifted along X only, so the offset is the whole distance: X = 15 against a
    /// point at X = 10 is exactly 5 and still accepted, while 15.01 is refused.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void A_tower_lands_on_a_point_up_to_5_units_away_and_is_refused_beyond(float distance, bool placed)
    {
        var level = Started(new ControllerSetup { TowerPoints = [new(10f, 0f, 10f)] });
        var point = level.Points[0];

        var tower = BuildAndRelease(level, new Vector3(10f + distance, 0f, 10f));

        Assert.Null(level.Manager.TempTower);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.Equal(placed, !tower.IsDestroyed);
        // Placement costs 25 of the 100, leaving 75; a refusal takes nothing.
        Assert.Equal(placed ? 75 : 100, level.Manager.Money);
        Assert.Equal(placed, level.Manager.BuildSound.IsPlaying);
        Assert.Equal(!placed, level.Manager.ErrorSound.IsPlaying);
        // The money notice stays invisible in both cases: a refusal for distance plays the error
        // sound but does not blame the money.
        Assert.Equal(0f, level.Manager.MoneyMessage.Color.A);
        Assert.Equal(placed ? 1 : 0, point.Children.Count);
    }

    [Fact]
    public void A_placed_tower_stands_on_its_point_raised_by_the_point_height_and_can_be_clicked()
    {
        var level = Started(new ControllerSetup { TowerPoints = [new(10f, 1f, 10f)], TowerPointMeshHeight = 2f, TowerPointScaleY = 1.5f });
        var point = level.Points[0];

        var tower = BuildAndRelease(level, new Vector3(11f, 0f, 10f));

        Assert.Same(point, tower.Parent);
        // The raise is the mesh height times the point's Y scale, on top of the point's own
        // height: 1 + 2 * 1.5 = 4. X moves from 11 to 10 because the tower snaps to the point's
        // centre.
        AssertNear(new Vector3(10f, 4f, 10f), tower.Transform.Position);
        Assert.Equal(5f, tower.GetComponent<SphereCollider>()!.Radius);
        // The point loses its own collider once it is occupied, so a click there can only meet the
        // tower's sphere.
        Assert.Null(point.GetComponent<BoxCollider>());
        Assert.Equal("75$", level.Manager.MoneyText.Text);
    }

    [Fact]
    public void Only_the_nearest_point_counts_so_an_occupied_one_refuses_the_tower_though_a_free_one_is_near()
    {
        // The drop at X = 1 is 1 unit from the occupied point and 2 from the free one. Both are
        // within reach, yet only the nearest is considered.
        var level = Started(new ControllerSetup { TowerPoints = [new(0f, 0f, 0f), new(3f, 0f, 0f)] });
        // Placing a tower through the fixture takes no money, so the 100 checked at the end shows
        // that the refused tower was not charged either.
        level.PlaceTowerOn(level.Points[0]);

        var tower = BuildAndRelease(level, new Vector3(1f, 0f, 0f));

        Assert.True(tower.IsDestroyed);
        Assert.Empty(level.Points[1].Children);
        Assert.True(level.Manager.ErrorSound.IsPlaying);
        Assert.Equal(100, level.Manager.Money);
    }

    /// <summary>
    /// The comparison with the cost of 25 is inclusive: 25 buys the tower and leaves 0, while 24 is
    /// kept in full and brings up the notice.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(24, false)]
    public void Money_equal_to_the_cost_buys_the_tower_and_one_less_shows_the_money_notice(int money, bool placed)
    {
        var level = Started(new ControllerSetup { Money = money, TowerPoints = [Vector3.Zero] });

        var tower = BuildAndRelease(level, Vector3.Zero);

        Assert.Equal(placed, !tower.IsDestroyed);
        Assert.Equal(placed ? 0 : 24, level.Manager.Money);
        Assert.Equal(placed ? 0f : 1f, level.Manager.MoneyMessage.Color.A);
        Assert.Equal(!placed, level.Manager.ErrorSound.IsPlaying);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void After_placement_fast_mode_comes_back()
    {
        var level = Started(new ControllerSetup { TowerPoints = [Vector3.Zero] });
        // Fast mode runs at 3. Building drops the scale to 0.5, and placement has to restore 3,
        // not the plain 1.
        level.Hud.speedMode(true);

        BuildAndRelease(level, Vector3.Zero);

        Assert.Equal(3f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_tower_keeps_following_until_the_button_is_released()
    {
        var level = Started(new ControllerSetup { TowerPoints = [Vector3.Zero] });
        level.Hud.CreateTower("lightgun");
        // The button goes down and is never let go, so the three frames pass without a placement
        // and without a charge.
        level.Engine.Input.QueueButton(0, true);
        level.Frames(3);

        Assert.NotNull(level.Manager.TempTower);
        Assert.Equal(100, level.Manager.Money);
    }

    [Fact]
    public void The_panel_shows_the_tower_and_upgrades_until_the_last_level_hides_the_button()
    {
        var level = Started(new ControllerSetup { Money = 100, TowerPoints = [Vector3.Zero] });
        var tower = level.PlaceTowerOn(level.Points[0]);
        var manager = level.Manager;
        level.Frame();

        manager.ActivateTowerControl(tower);
        Assert.True(manager.RightPanel.ActiveSelf);
        Assert.True(manager.UpgradeButton.ActiveSelf);
        // The level is stored from 0 but shown from 1. The sale price is half the cost of 25 with
        // the fraction dropped, so 12, and it stays 12 after an upgrade because upgrades are not
        // counted.
        Assert.Equal(["LightGun", "Level 1", "Damage 10", "Range 8", "Upgrade 20$", "Sell 12$"], PanelTexts(manager));

        level.Hud.UpgradeTower();
        Assert.Equal(["LightGun", "Level 2", "Damage 15", "Range 10", "Upgrade 20$", "Sell 12$"], PanelTexts(manager));
        Assert.True(manager.UpgradeButton.ActiveSelf);
        Assert.Equal(80, manager.Money);
        Assert.True(manager.LevelUpSound.IsPlaying);
        // The circle is scaled to the range of the new level, so it changes together with the
        // "Range 10" text.
        Assert.Equal(10f, tower.DetectCircle.LocalScale.X);

        level.Hud.UpgradeTower();
        // Level 3 is the last one, so the button disappears, though this upgrade is still paid
        // for: 100 - 20 - 20 = 60.
        Assert.Equal("Level 3", manager.LevelText.Text);
        Assert.False(manager.UpgradeButton.ActiveSelf);
        Assert.Equal(60, manager.Money);
    }

    [Fact]
    public void An_upgrade_without_the_money_shows_the_notice_and_changes_nothing()
    {
        // One less than the upgrade price of 20. Level 0 in the check below is the first level,
        // shown as 1 on the panel.
        var level = Started(new ControllerSetup { Money = 19, TowerPoints = [Vector3.Zero] });
        var tower = level.PlaceTowerOn(level.Points[0]);
        level.Manager.ActivateTowerControl(tower);

        level.Hud.UpgradeTower();

        Assert.Equal(0, tower.Level);
        Assert.Equal(19, level.Manager.Money);
        Assert.Equal(1f, level.Manager.MoneyMessage.Color.A);
        Assert.True(level.Manager.ErrorSound.IsPlaying);
    }

    /// <summary>
    /// The refund is a whole-number half: 25 gives 12 and 30 gives 15. The 20 spent on the upgrade
    /// is not returned, so the balances end at 92 and 95.
    /// </summary>
    [Theory]
    [InlineData(25, 12)]
    [InlineData(30, 15)]
    public void Selling_refunds_half_the_cost_frees_the_point_and_closes_the_panel(int cost, int refund)
    {
        var level = Started(new ControllerSetup { TowerCost = cost, Money = 100, TowerPoints = [Vector3.Zero] });
        var point = level.Points[0];
        var tower = level.PlaceTowerOn(point);
        level.Frame();
        tower.DetectCircle.SceneObject.SetActive(true);
        level.Manager.ActivateTowerControl(tower);
        level.Hud.UpgradeTower();

        level.Hud.SellTower();
        // A frame is run after the sale so that the removal of the tower has taken effect before
        // the point's children are checked.
        level.Frame();

        Assert.Equal(100 - 20 + refund, level.Manager.Money);
        Assert.True(tower.SceneObject.IsDestroyed);
        Assert.Empty(point.Children);
        Assert.Null(level.Manager.TowerToEdit);
        Assert.False(level.Manager.RightPanel.ActiveSelf);
        Assert.True(level.Manager.SellSound.IsPlaying);
    }

    [Fact]
    public void Upgrade_and_sale_without_an_open_panel_do_nothing()
    {
        var level = Started(new ControllerSetup());

        // With no tower being edited, both calls return without a charge, a refund or even the
        // error sound.
        level.Hud.UpgradeTower();
        level.Hud.SellTower();

        Assert.Equal(100, level.Manager.Money);
        Assert.False(level.Manager.ErrorSound.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_press_outside_the_ui_closes_the_panel_and_one_on_the_ui_keeps_it(bool overUi, bool staysOpen)
    {
        var level = Started(new ControllerSetup { TowerPoints = [Vector3.Zero] });
        var tower = level.PlaceTowerOn(level.Points[0]);
        // The circle is shown by hand because no click on the tower has done so; otherwise the
        // check that closing the panel hides it would mean nothing.
        tower.DetectCircle.SceneObject.SetActive(true);
        level.Manager.ActivateTowerControl(tower);

        level.Click(overUi ? ControllerFixture.OverPanel : ControllerFixture.OpenGround);

        Assert.Equal(staysOpen, level.Manager.RightPanel.ActiveSelf);
        Assert.Equal(staysOpen, tower.DetectCircle.SceneObject.ActiveSelf);
        Assert.Equal(staysOpen, level.Manager.TowerToEdit is not null);
    }

    /// <summary>
    /// The camera moves 0.1 units per pixel, opposite to the pointer: 20 and -10 pixels give -2 and
    /// 1. The other rows would give 100 units and are held at the limits, 10 either way in X and -5
    /// in Z.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, -10f, 0f)]
    [InlineData(-1000f, 1000f, 10f, -5f)]
    [InlineData(20f, -10f, -2f, 1f)]
    public void Dragging_pans_the_camera_against_the_pointer_within_the_limits(float dx, float dy, float x, float z)
    {
        var level = Started(new ControllerSetup());
        var input = level.Engine.Input;
        var from = ControllerFixture.OpenGround;
        // The pointer is put in place a frame before the press, so the later movement is measured
        // from this point.
        input.QueuePointer(from);
        level.Frame();

        // The frame of the press never pans; the drag's movement after it does.
        input.QueueButton(0, true);
        level.Frame();
        input.QueuePointer(from + new Vector2(dx, dy));
        level.Frame();

        Assert.Equal(new Vector3(x, ControllerFixture.CameraHeight, z), level.Camera.Transform.Position);
    }

    [Fact]
    public void No_panning_while_a_tower_is_positioned_nor_from_over_the_ui_nor_in_the_benchmark()
    {
        // The cases differ in one condition each: a tower is being positioned, the pointer starts
        // over the panel, or touch control is off. Each gets a freshly loaded level, so nothing
        // carries over.
        foreach (var (setup, start, building) in new[]
        {
            (new ControllerSetup(), ControllerFixture.OpenGround, true),
            (new ControllerSetup(), ControllerFixture.OverPanel, false),
            (new ControllerSetup { TouchControl = false }, ControllerFixture.OpenGround, false),
        })
        {
            var level = Started(setup);
            // The panel has to be active for OverPanel to lie on visible UI in the second case.
            level.Manager.RightPanel.SetActive(true);
            if (building) level.Hud.CreateTower("lightgun");
            level.Engine.Input.QueuePointer(start);
            level.Frame();
            level.Engine.Input.QueueButton(0, true);
            level.Engine.Input.QueuePointer(start + new Vector2(30f, 30f));
            level.Frame();

            Assert.Equal(new Vector3(0f, ControllerFixture.CameraHeight, 0f), level.Camera.Transform.Position);
        }
    }

    /// <summary>
    /// On Android a button press without a touch does not close the panel, even over open ground.
    /// With a touch, the touch's own position decides: outside the UI closes it, over the panel
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void On_android_the_press_outside_the_ui_is_judged_by_the_first_touch(bool touching, bool touchOverUi, bool staysOpen)
    {
        var level = Started(new ControllerSetup { Platform = RuntimePlatform.Android, TowerPoints = [Vector3.Zero] });
        var tower = level.PlaceTowerOn(level.Points[0]);
        level.Manager.ActivateTowerControl(tower);
        var input = level.Engine.Input;
        // The pointer itself stays over open ground: only the touch decides.
        input.QueuePointer(ControllerFixture.OpenGround);
        if (touching) input.QueueTouch(new Touch(4, touchOverUi ? ControllerFixture.OverPanel : ControllerFixture.OpenGround, TouchPhase.Began));
        input.QueueButton(0, true);

        level.Frame();

        Assert.Equal(staysOpen, level.Manager.RightPanel.ActiveSelf);
    }

    /// <summary>
    /// No button is queued: on Android the touch phase alone allows panning. Both rows move by the
    /// same 30 pixels, which at 0.1 units per pixel is -3 for a moving touch and nothing for a
    /// stationary one.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Moved, -3f)]
    [InlineData(TouchPhase.Stationary, 0f)]
    public void On_android_only_a_moving_first_touch_pans(TouchPhase phase, float x)
    {
        var level = Started(new ControllerSetup { Platform = RuntimePlatform.Android });
        var input = level.Engine.Input;
        var from = ControllerFixture.OpenGround;
        input.QueuePointer(from);
        level.Frame();

        input.QueuePointer(from + new Vector2(30f, 0f));
        input.QueueTouch(new Touch(0, from + new Vector2(30f, 0f), phase));
        level.Frame();

        Assert.Equal(new Vector3(x, ControllerFixture.CameraHeight, 0f), level.Camera.Transform.Position);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because positions computed through parents and
    /// rays carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// The order here is the order of the expected arrays in the panel test: name, level, damage,
    /// range, upgrade, sale. Change both together.
    /// </summary>
    private static string[] PanelTexts(GameManager manager) =>
    [
        manager.NameText.Text, manager.LevelText.Text, manager.DamageText.Text, manager.RangeText.Text,
        manager.UpgradeButtonText.Text, manager.SellButtonText.Text,
    ];
}
