/*
 * Runs the real levels through a scene fixture and checks that they are wired, laid out and
 * balanced as their designs say. Most tests load a level by name, act on it through the HUD, the
 * pointer or a build plan, advance the host and compare the result with the level's design data.
 * The terrain test builds only the battlefield on a headless host, and the difficulty test reads
 * the designs without loading anything. Layout checks work on the ground plane, where the Y of a
 * two-dimensional point is the world's Z; two helpers at the end sample the roads in those terms.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Battle;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Paths;
using Merla.Platform.Ui;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Tests.Battle;

public sealed class LevelSceneTests
{
    /// <summary>
    /// Theories bound to this list run once for each name. The theories with inline rows name their
    /// levels themselves, so a new level has to be added there separately.
    /// </summary>
    public static TheoryData<string> Levels => new() { "Level1", "Level2", "Level3" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_wakes_with_its_hud_wired_and_releases_the_first_wave(string scene)
    {
        var level = new ScenesFixture(scene);
        var design = LevelScenes.Design(scene);
        var manager = level.GameManager;

        // Expected values come from the design and not from literals, so a level can be rebalanced
        // without touching this test.
        Assert.Same(level.Hud, manager._UI_Controller);
        Assert.Equal(design.Money + "$", manager.MoneyText.Text);
        Assert.Equal("Wave 1/" + design.Waves.Length, manager.WaveUpperNumber.Text);
        Assert.Equal(design.TowerPoints.Length, manager.TowerPoints.Length);
        Assert.Equal(30 * design.TowerPoints.Length, manager.BulletsPool.Count);
        Assert.False(manager.PauseMenu.ActiveSelf);
        Assert.True(manager.Waves[0].ArrowPoint!.ActiveSelf);

        // The run has to outlast the lead time of the first wave. By then enemies are out and the
        // arrow that announced them is hidden again.
        level.Host.Frames(600);

        Assert.Empty(level.Errors);
        Assert.NotEmpty(manager.SpawnedEnemies);
        Assert.False(manager.Waves[0].ArrowPoint!.ActiveSelf);
    }

    // Money against the three prices (50, 80, 70): the buttons it cannot pay for are greyed, their price red.
    [Theory]
    [InlineData(100, new[] { true, true, true })]
    [InlineData(75, new[] { true, false, true })]
    [InlineData(60, new[] { true, false, false })]
    [InlineData(0, new[] { false, false, false })]
    public void Build_buttons_the_money_cannot_pay_for_are_greyed_with_their_price_in_red(int money, bool[] affordable)
    {
        var level = new ScenesFixture("Level1");
        level.GameManager.Money = money;
        level.Host.Frame();

        var prices = level.Host.Engine.Scenes.FindComponent<BuildButtonPrices>()!;
        Assert.Equal(3, prices.buttons.Count);
        for (int i = 0; i < affordable.Length; i++)
        {
            var entry = prices.buttons[i];
            Assert.Equal(affordable[i], !entry.Caption.Text.Contains(BuildButtonPrices.PriceRed));
            Assert.Equal(affordable[i], entry.Face.Color != BuildButtonPrices.Greyed);
            // The red is markup inside the caption, so an unaffordable price ends in its closing
            // tag, as in 80$</color>, and an affordable one ends in the plain 80$.
            Assert.EndsWith(entry.Cost + "$" + (affordable[i] ? "" : "</color>"), entry.Caption.Text);
        }

        // Raising the money in the same level shows that the red is taken away again and not only
        // set once.
        level.GameManager.Money = 1000;
        level.Host.Frame();
        Assert.All(prices.buttons, e => Assert.DoesNotContain(BuildButtonPrices.PriceRed, e.Caption.Text));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shown_range_disc_rises_over_every_hill_inside_its_range(string scene)
    {
        var level = new ScenesFixture(scene);
        // Enough money for a launcher on every pad, so that no build is refused and the tower
        // count below equals the pad count.
        level.GameManager.Money = 100_000;
        int pads = level.GameManager.TowerPoints.Length;
        for (int pad = 0; pad < pads; pad++) level.BuildTower(TowerType.RocketLauncher, pad);
        var towers = level.Engine.Scenes.FindComponents<Tower>();
        Assert.Equal(pads, towers.Count);
        var ground = level.GameManager.GroundHeight!;

        foreach (var tower in towers)
        {
            var disc = tower.DetectCircle;
            // The disc is switched on first and then given a frame, so its height is read only
            // after the level has had a chance to place it.
            disc.SceneObject.SetActive(true);
            level.Host.Frame();
            var centre = tower.Transform.Position;
            // The disc's X scale is its diameter, so half of it is the range to search for the
            // highest ground.
            float radius = 0.5f * disc.LocalScale.X;
            float highest = RangeDisc.HighestGround(ground, centre, radius);
            Assert.True(disc.Position.Y >= highest + RangeDisc.Clearance - 1e-3f, $"{tower.SceneObject.Path}: disc at {disc.Position.Y}, ground up to {highest}");
            // Where all the ground in range lies lower than the tower, the terrain check alone
            // would accept a disc below the tower's own position.
            Assert.True(disc.Position.Y >= centre.Y);
            disc.SceneObject.SetActive(false);
        }
        Assert.Empty(level.Errors);
    }

    // Where the enemies come in on the ground (the route markers) and every building of the base show
    // between the status strip and the build bar, at any aspect; the benchmark keeps its fixed camera.
    [Theory]
    [InlineData("Level1", 1280, 720)]
    [InlineData("Level2", 1280, 720)]
    [InlineData("Level3", 1280, 720)]
    [InlineData("Level2", 1024, 768)]
    [InlineData("Level3", 1024, 768)]
    [InlineData("Level2", 2560, 1080)]
    [InlineData("Level3", 2560, 1080)]
    public void The_camera_starts_with_the_route_entries_and_the_base_clear_of_the_hud(string scene, int width, int height)
    {
        var level = new ScenesFixture(scene, width, height);
        var scenes = level.Engine.Scenes;
        var strip = scenes.Find("StatusStrip")!.GetComponent<UiRect>()!.GetScreenRect();
        var bar = scenes.Find("BuildBar")!.GetComponent<UiRect>()!.GetScreenRect();
        // Screen Y grows upwards here: the free area starts at the top edge of the build bar and
        // ends at the bottom edge of the status strip. A bar from 0 to 100 and a strip starting at
        // 660 would leave a height of 560.
        var clear = new Rect(0f, bar.Y + bar.Height, width, strip.Y - bar.Y - bar.Height);
        var design = LevelScenes.Design(scene);
        // Markers whose name ends in Sky are left out, and the others are dropped to height 0,
        // because the point on the ground has to be visible and not the arrow above it.
        var points = scenes.Find("Routes")!.Children.Where(c => c.Name.StartsWith("ArrowPoint ") && !c.Name.EndsWith("Sky"))
            .Select(a => a.Transform.Position with { Y = 0f })
            .Concat(scenes.Find("Base")!.Children.Select(b => b.Transform.Position)).ToList();
        // An empty list would count as all inside, so this makes sure the name filter and the base
        // lookup found something.
        Assert.True(points.Count >= 3);

        Assert.True(CameraFraming.AllInside(level.Camera, points, clear),
            string.Join(", ", points.Select(p => level.Camera.WorldToScreenPoint(p))) + " outside " + clear);
        var manager = level.GameManager;
        var at = level.Camera.Transform.Position;
        // The starting position must also lie within the manager's own X and Z limits for the
        // camera.
        Assert.InRange(at.X, manager.X_Min, manager.X_Max);
        Assert.InRange(at.Z, manager.Z_Min, manager.Z_Max);
    }

    [Fact]
    public void The_money_notice_is_a_toast_whose_backing_fades_with_it()
    {
        var level = new ScenesFixture("Level1");
        var toast = level.Host.Engine.Scenes.Find("MoneyToast")!.GetComponent<Merla.Platform.Ui.UiImage>()!;
        level.Host.Frame();
        Assert.Equal(0f, toast.Color.A);

        level.GameManager.ThrowMoneyMessage();
        level.Host.Frame();
        // One frame of fading has already passed, so the alpha is compared with 0.8 and not with
        // exactly 1.
        Assert.True(toast.Color.A > 0.8f);
        Assert.Same(toast.SceneObject, level.GameManager.MoneyMessage.SceneObject.Parent);

        level.Host.Seconds(3f);
        Assert.Equal(0f, toast.Color.A);
    }

    [Fact]
    public void Level1_without_towers_is_lost_and_shows_the_defeat_panel()
    {
        var level = new ScenesFixture("Level1");
        // Fast mode shortens the run; the 600 passed below is only a limit, and a level that has
        // not ended by then fails the test.
        level.Hud.speedMode(true);

        Assert.True(level.RunUntilEnded(600f));

        Assert.True(level.Hud.DefeatPanel.ActiveInHierarchy);
        Assert.False(level.Hud.VictoryPanel.ActiveInHierarchy);
        Assert.False(level.Hud.InGameButtons.ActiveInHierarchy);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void Level1_is_won_by_towers_built_and_upgraded_through_the_hud()
    {
        var level = new ScenesFixture("Level1");

        // The order of the steps matters, because money comes in during the battle. Each number
        // from 0 to 7 first gets an L, R or F step and later exactly two U steps, 24 steps in all.
        level.Play("L2 L0 L3 R1 U2 U0 F5 U3 L6 R7 U1 U5 U2 U0 U3 U6 F4 U7 U1 U5 U6 U4 U7 U4");

        Assert.True(level.GameManager.GameEnded);
        Assert.True(level.Hud.VictoryPanel.ActiveInHierarchy);
        Assert.False(level.Hud.DefeatPanel.ActiveInHierarchy);
        Assert.Empty(level.Errors);
    }

    /// <summary>
    /// The losing plans consist of L and U steps only, while the winning ones also contain R and F
    /// steps. Both outcomes are fixed, so a balance change that makes a level too easy fails just
    /// like one that makes it too hard.
    /// </summary>
    [Theory]
    [InlineData("Level1", "L2 L0", false)]
    [InlineData("Level2", "L0 L2 L1 U0 U2 U1 L3 L4", false)]
    [InlineData("Level2", "L0 L2 L1 R7 U0 U2 U1 F3 R4 L5 L6 U7 U3 U4 U5 U6 F8 U0 U2 U1 U7 U3 U4 U5 U6 U8 U8", true)]
    [InlineData("Level3", "L1 L0 L7 U1 U0 U7 L5", false)]
    [InlineData("Level3", "L1 L7 R3 U1 U7 R5 F0 L8 U3 U5 F4 R6 L2 U0 U8 U4 U6 U2 U1 U7 U3 U5 U0 U8 U4 U6 U2", true)]
    public void A_mixed_defence_holds_and_a_thin_one_of_light_guns_falls(string scene, string plan, bool victory)
    {
        var level = new ScenesFixture(scene);

        level.Play(plan);

        Assert.True(level.GameManager.GameEnded);
        Assert.Equal(victory, level.Hud.VictoryPanel.ActiveInHierarchy);
        Assert.Equal(!victory, level.Hud.DefeatPanel.ActiveInHierarchy);
    }

    [Fact]
    public void A_tower_dragged_onto_a_pad_stands_on_its_top_and_costs_its_price()
    {
        var level = new ScenesFixture("Level1");
        // Read before the build, because the price is checked as a difference and not against the
        // level's starting money.
        int money = level.GameManager.Money;

        level.BuildTower(TowerType.RocketLauncher, 2);

        var pad = level.SortedPads()[2];
        var tower = Assert.Single(pad.Children);
        Assert.Equal(pad.Transform.Position.Y + Battlefield.PadHeight, tower.Transform.Position.Y, 3);
        Assert.Equal(money - TowerTemplates.StatsOf(TowerType.RocketLauncher).Cost, level.GameManager.Money);
        // Building must leave the game at normal speed once the tower has been dropped.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_button_and_speed_toggle_work_through_the_pointer()
    {
        var level = new ScenesFixture("Level1");

        // Fast speed is switched on before the pause, so that continuing has to return to 3.
        // Starting from 1, a resume that always chose normal speed would go unnoticed.
        level.Click(level.ScreenCentreOf("Canvas HUD/InGameButtons/SpeedToggle/Background"));
        Assert.Equal(3f, level.Engine.Time.TimeScale);

        level.Click(level.ScreenCentreOf("Canvas HUD/InGameButtons/PauseButton"));
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.True(level.Hud.PauseMenu.ActiveInHierarchy);
        Assert.True(level.Hud.playImage.ActiveSelf);
        Assert.False(level.Hud.pauseImage.ActiveSelf);

        level.Click(level.ScreenCentreOf("Canvas Overlay/PauseMenu/Panel/ContinueButton"));
        Assert.Equal(3f, level.Engine.Time.TimeScale);
        Assert.False(level.Hud.PauseMenu.ActiveInHierarchy);
        Assert.True(level.Hud.pauseImage.ActiveSelf);
        Assert.False(level.Hud.playImage.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pads_stand_beside_the_roads_apart_from_each_other_and_clear_of_the_hud(string scene)
    {
        var level = new ScenesFixture(scene);
        var design = LevelScenes.Design(scene);
        // Paths are matched to design routes by position, so this relies on the level creating its
        // route paths first and in design order. Air routes are dropped because pads only have to
        // keep their distance from roads.
        var roads = level.Engine.Scenes.FindComponents<SplinePath>().Take(design.Routes.Length).Where((_, i) => !design.Routes[i].IsAirRoute).ToList();

        for (int i = 0; i < design.TowerPoints.Length; i++)
        {
            var pad = design.TowerPoints[i];
            float road = roads.Min(path => NearestDistance(path, pad));
            // The distance is measured to the line of the path: below 5.5 a pad is too near the
            // road, above 10 too far from it.
            Assert.InRange(road, 5.5f, 10f);
            // Comparing only with earlier pads visits each pair once: for three pads these are
            // 1-0, 2-0 and 2-1.
            for (int j = 0; j < i; j++) Assert.True(Vector2.Distance(pad, design.TowerPoints[j]) >= 10f, $"pads {j} and {i} of {scene} are too close");
            var screen = level.PadScreenPoint(i);
            // No UI element may lie over the pad's screen point at the starting view, or it would
            // cover the spot where a tower is dropped.
            Assert.Null(level.Engine.Ui.FindTopmost(screen));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Land_is_level_under_the_roads_and_pads_and_rises_into_hills_elsewhere(string scene)
    {
        var design = LevelScenes.Design(scene);
        var host = new Platform.Core.HeadlessHost();
        Battlefield? field = null;
        // The field is assigned inside the scene builder, so it stays null until the Load below
        // has run that builder.
        host.Engine.Scenes.Register(scene, engine => field = Battlefield.Build(engine, design));
        host.Load(scene);
        var terrain = field!.Terrain;
        var roads = host.Engine.Scenes.FindComponents<SplinePath>().Take(design.Routes.Length).Where((_, i) => !design.Routes[i].IsAirRoute);

        foreach (var p in roads.SelectMany(Samples)) Assert.Equal(0f, terrain.HeightAt(p.X, p.Y), 3);
        foreach (var pad in design.TowerPoints) Assert.Equal(0f, terrain.HeightAt(pad.X, pad.Y), 3);
        // Flat land would pass both checks above. This scans the line Z = 60 from X = -100 to 99
        // and asks for at least one point higher than 30 % of the designed hill height.
        Assert.True(Enumerable.Range(0, 200).Max(i => terrain.HeightAt(i - 100f, 60f)) > design.Terrain.HillHeight * 0.3f);
    }

    private static IEnumerable<Vector2> Samples(SplinePath path)
    {
        // Steps of 2 start at the beginning of the path and may stop short of its end: a length of
        // 7 gives samples at 0, 2, 4 and 6.
        for (float d = 0f; d <= path.Length; d += 2f)
        {
            var p = path.PointAt(d);
            yield return new Vector2(p.X, p.Z);
        }
    }

    [Fact]
    public void Levels_get_harder_from_one_to_three()
    {
        // Pressure is the total enemy health of all waves per unit of starting money: 10 enemies
        // with 50 health against 100 money give 5. The comparison relies on LevelScenes.Names
        // listing the levels in playing order.
        var pressure = LevelScenes.Names.Select(LevelScenes.Design)
            .Select(d => d.Waves.Sum(w => (float)w.Amount * w.Health) / d.Money).ToArray();

        Assert.True(pressure[0] < pressure[1] && pressure[1] < pressure[2], string.Join(", ", pressure));
    }

    /// <summary>
    /// Walks the path in steps of 0.5 and keeps the smallest distance found. Since only sampled
    /// points are compared, the result can be slightly larger than the true distance but not
    /// smaller, which matters when a pad sits close to one of the limits.
    /// </summary>
    private static float NearestDistance(SplinePath path, Vector2 point)
    {
        float nearest = float.MaxValue;
        for (float d = 0f; d <= path.Length; d += 0.5f)
        {
            var p = path.PointAt(d);
            nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Z), point));
        }
        return nearest;
    }
}
