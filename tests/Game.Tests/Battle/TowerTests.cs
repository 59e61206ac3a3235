/*
 * Checks how towers find, hold and fire at enemies, and how they react to upgrades, clicks and
 * missing parts. Each test builds a UnitsFixture battle, adds towers, enemies and any projectile
 * pools, then steps frames and reads EngagedTarget, Reload and the state of the pool. The order in
 * which enemies are added matters, because the search favours the last one that qualifies. A
 * tower's range acts as a diameter: a range of 10 reaches 5 units.
 */
using System.Globalization;
using System.Numerics;
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Core;
using Merla.Platform.Physics;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Tests.Battle;

public class TowerTests
{
    // The fixture's towers stand at the origin facing +Z with the head 1 unit up: an enemy straight
    // ahead at head height is aimed at from the first frame.
    private static readonly Vector3 Ahead = new(0f, 1f, 6f);

    /// <summary>
    /// Returns the shared base type so that one theory can run against both Tower2 and Tower. The
    /// default range of 20 reaches 10 units.
    /// </summary>
    private static TowerBase AddTower(UnitsFixture battle, bool preplaced, TowerType type, int range = 20) =>
        preplaced ? battle.AddTower<Tower2>(type, range) : battle.AddTower<Tower>(type, range);

    /// <summary>
    /// The chosen enemy is not the nearest: the first jeep is 4 units away, the tank about 5.8 and
    /// the plane about 6.3. Guns and flame throwers skip the plane and end on the tank, while
    /// rocket launchers end on the plane. The jeep at 30 units is added last, so it would win if
    /// the range were ignored.
    /// </summary>
    [Theory]
    [InlineData(false, TowerType.LightGun, "second")]
    [InlineData(true, TowerType.LightGun, "second")]
    [InlineData(false, TowerType.FlameThrower, "second")]
    [InlineData(false, TowerType.RocketLauncher, "plane")]
    [InlineData(true, TowerType.RocketLauncher, "plane")]
    public void The_search_takes_the_last_qualifying_enemy_and_only_rocket_launchers_take_planes(bool preplaced, TowerType type, string expected)
    {
        var battle = new UnitsFixture();
        var tower = AddTower(battle, preplaced, type);
        battle.AddEnemy(EnemyType.Jeep, new Vector3(0f, 1f, 4f)).SceneObject.Name = "first";
        battle.AddEnemy(EnemyType.Tank, new Vector3(3f, 1f, 5f)).SceneObject.Name = "second";
        battle.AddEnemy(EnemyType.Plane, new Vector3(-2f, 1f, 6f)).SceneObject.Name = "plane";
        battle.AddEnemy(EnemyType.Jeep, new Vector3(0f, 1f, 30f)).SceneObject.Name = "out of range";

        battle.Frames(1);

        Assert.Equal(expected, tower.EngagedTarget?.Name);
    }

    [Fact]
    public void A_light_gun_never_engages_a_plane_however_close()
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.LightGun);
        battle.AddEnemy(EnemyType.Plane, Ahead);

        battle.Frames(10);

        Assert.Null(tower.EngagedTarget);
    }

    /// <summary>
    /// A range of 10 gives a radius of 5, and an enemy at exactly 5 is not acquired.
    /// </summary>
    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void An_enemy_is_acquired_only_strictly_inside_the_radius(float distance, bool acquired)
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.LightGun, range: 10);
        // Height does not count: only the horizontal distance does.
        battle.AddEnemy(EnemyType.Jeep, new Vector3(distance, 40f, 0f));

        battle.Frames(2);

        Assert.Equal(acquired, tower.EngagedTarget is not null);
    }

    /// <summary>
    /// Holding is looser than acquiring: at exactly 5 units a held target stays, though a new one
    /// would not be taken. At 5.01 it is dropped, and the search cannot pick it up again.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void A_held_target_is_kept_up_to_exactly_the_radius(float distance, bool kept)
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.LightGun, range: 10);
        var enemy = battle.AddEnemy(EnemyType.Jeep, new Vector3(0f, 1f, 3f));
        // The enemy is acquired at 3 units first, since the rule under test applies only to a
        // target already held.
        battle.Frames(1);
        Assert.Same(enemy.SceneObject, tower.EngagedTarget);

        enemy.Transform.Position = new Vector3(0f, 1f, distance);
        battle.Frames(1);

        Assert.Equal(kept, tower.EngagedTarget is not null);
    }

    [Fact]
    public void An_upgrade_widens_the_range_at_once()
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.LightGun, range: 20);
        battle.AddEnemy(EnemyType.Jeep, new Vector3(0f, 1f, 15f));
        battle.Frames(2);
        Assert.Null(tower.EngagedTarget);

        // The upgrade doubles the detection circle from 20 to 40, so the reach grows from 10 to 20
        // units and now covers the jeep at 15.
        tower.Upgrade();
        Assert.Equal(new Vector3(40f, 1f, 40f), tower.DetectCircle.LocalScale);
        battle.Frames(1);

        Assert.NotNull(tower.EngagedTarget);
        Assert.Equal(1, tower.Level);
    }

    [Fact]
    public void A_light_gun_volley_is_two_bullets_from_the_lowest_free_keys_every_0_3_seconds()
    {
        var battle = new UnitsFixture();
        // A speed of 1 keeps the bullets far from the enemy at 9 units during the test, so none
        // hits and returns to the pool.
        var bullets = battle.AddBullets(6, speed: 1);
        // Key 0 is taken before the tower fires, so the first volley has to use keys 1 and 2.
        bullets[0].SceneObject.SetActive(true);
        var tower = battle.AddTower<Tower>(TowerType.LightGun, damage: 25);
        var enemy = battle.AddEnemy(EnemyType.Tank, new Vector3(0f, 1f, 9f));

        battle.Frames(1);

        Assert.Equal([true, true, true, false, false, false], bullets.Select(b => b.SceneObject.ActiveSelf));
        Assert.All(bullets.Skip(1).Take(2), b => Assert.Same(enemy.SceneObject, b.target));
        Assert.All(bullets.Skip(1).Take(2), b => Assert.Equal(25f, b.Damage));
        // Exact equality holds because the new bullets have not moved yet in the frame that fires
        // them.
        Assert.Equal(tower.GunPoint1!.Position, bullets[1].Transform.Position);
        Assert.Equal(tower.GunPoint2!.Position, bullets[2].Transform.Position);
        Assert.Equal(0.3f, tower.Reload);

        // 0.25 s is still inside the 0.3 s reload. At 0.35 s the second volley has taken keys 3
        // and 4, the lowest ones left.
        battle.Seconds(0.25f);
        Assert.False(bullets[3].SceneObject.ActiveSelf);
        battle.Seconds(0.1f);
        Assert.True(bullets[4].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_light_gun_with_every_bullet_in_flight_still_flashes_and_sounds()
    {
        var battle = new UnitsFixture();
        var bullets = battle.AddBullets(2);
        // With both bullets active the volley finds none free, so their targets stay null while
        // effect, sound and reload go ahead.
        foreach (var bullet in bullets) bullet.SceneObject.SetActive(true);
        var tower = battle.AddTower<Tower>(TowerType.LightGun);
        battle.AddEnemy(EnemyType.Tank, Ahead);

        battle.Frames(1);

        Assert.All(bullets, b => Assert.Null(b.target));
        Assert.True(tower.muzzleEffect!.IsPlaying);
        Assert.True(battle.Manager.LightGunShootSound.IsPlaying);
        Assert.Equal(0.3f, tower.Reload);
    }

    [Fact]
    public void A_rocket_volley_is_two_rockets_0_3_s_apart_and_the_second_flies_blind_if_the_target_is_lost()
    {
        var battle = new UnitsFixture();
        var rockets = battle.AddRockets(3);
        var tower = battle.AddTower<Tower>(TowerType.RocketLauncher, damage: 40);
        var enemy = battle.AddEnemy(EnemyType.Plane, new Vector3(0f, 1f, 9f));

        battle.Frames(1);
        Assert.True(rockets[0].SceneObject.ActiveSelf);
        Assert.Same(enemy.SceneObject, rockets[0].Target);
        Assert.Equal(40f, rockets[0].Damage);
        Assert.False(rockets[1].SceneObject.ActiveSelf);
        // The 2 second reload is already set when the first rocket leaves, not after the second.
        Assert.Equal(2f, tower.Reload);

        // The target leaves the range during the pause.
        enemy.Transform.Position = new Vector3(0f, 1f, 200f);
        // Just over the 0.3 s pause between the two rockets, and far short of the next volley.
        battle.Seconds(0.31f);

        Assert.True(rockets[1].SceneObject.ActiveSelf);
        Assert.Null(rockets[1].Target);
        // The tolerance leaves room for the distance flown since the launch.
        Assert.Equal(tower.GunPoint2!.Position, rockets[1].Transform.Position, new Vector3Tolerance(0.5f));
        Assert.False(rockets[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_flame_thrower_burns_its_damage_per_second_and_keeps_burning_while_its_dead_target_is_listed()
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.FlameThrower, damage: 50);
        var enemy = battle.AddEnemy(EnemyType.Tank, Ahead);
        battle.Frames(1);
        // The first frame already burns a little, so the loss over the next second is measured
        // from here.
        float afterFirstFrame = enemy.current_health;

        battle.Seconds(1f);

        // 50 damage per second over 1 s takes off about 50. The 0.5 tolerance covers the summing
        // of per-frame amounts.
        Assert.Equal(afterFirstFrame - 50f, enemy.current_health, 0.5f);
        Assert.True(tower.flameEffect!.IsPlaying);
        Assert.True(battle.Manager.FlameThrowerSound.IsPlaying);

        // Killed: it is dropped in every frame but found again by the search until it leaves the list.
        enemy.SceneObject.SendMessage("GetDamage", 1000f);
        battle.Seconds(1.5f);
        Assert.Null(tower.EngagedTarget);
        Assert.True(tower.flameEffect.IsPlaying);

        // The flame still burns 1.5 s after the kill and is out by 2.1 s, so the dead enemy leaves
        // the list between those times.
        battle.Seconds(0.6f);
        Assert.False(tower.flameEffect.IsPlaying);
    }

    [Fact]
    public void A_dead_enemy_last_in_the_list_keeps_the_tower_from_firing_at_a_living_one()
    {
        var battle = new UnitsFixture();
        var bullets = battle.AddBullets(4);
        var tower = battle.AddTower<Tower>(TowerType.LightGun);
        battle.AddEnemy(EnemyType.Tank, Ahead);
        // Added after the living tank, so the search ends on this one even once it is dead.
        var dead = battle.AddEnemy(EnemyType.Tank, new Vector3(2f, 1f, 6f));
        battle.Frames(1);
        dead.SceneObject.SendMessage("GetDamage", 1000f);
        // The volley fired in the first frame is cleared, so a bullet found active later must come
        // from a new shot.
        foreach (var bullet in bullets) bullet.SceneObject.SetActive(false);

        // Long enough for several 0.3 s reloads, yet short enough that the dead enemy is still
        // listed.
        battle.Seconds(1.5f);

        Assert.All(bullets, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Null(tower.EngagedTarget);
    }

    [Fact]
    public void A_tower_without_a_parent_never_searches_aims_or_fires()
    {
        var battle = new UnitsFixture();
        var bullets = battle.AddBullets(2);
        // Leaving out the tower point gives the tower no parent, though an enemy stands right
        // ahead of it.
        var tower = battle.AddTower<Tower>(TowerType.LightGun, onTowerPoint: false);
        battle.AddEnemy(EnemyType.Tank, Ahead);

        battle.Frames(30);

        Assert.Null(tower.EngagedTarget);
        Assert.All(bullets, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_engaged_tower_writes_its_aiming_angle_to_the_debug_log_every_frame()
    {
        var battle = new UnitsFixture(logLevel: LogLevel.Debug);
        battle.AddTower<Tower>(TowerType.FlameThrower);
        // Off to the side: the head needs several frames to turn, so the angles fall.
        battle.AddEnemy(EnemyType.Tank, new Vector3(5f, 1f, 5f));

        battle.Frames(5);

        // Each debug message must be nothing but a number in the current culture, or the parse
        // throws. Five frames must give exactly five lines.
        var angles = battle.Log.Lines.Where(l => l.Level == LogLevel.Debug)
            .Select(l => float.Parse(l.Message, CultureInfo.CurrentCulture)).ToList();
        Assert.Equal(5, angles.Count);
        // The enemy starts 45 degrees off, and after five frames the angle has fallen but is still
        // above 2, so the head turns gradually.
        Assert.True(angles[0] > angles[4] && angles[4] > 2f);
    }

    [Fact]
    public void A_built_tower_without_a_level_controller_reports_it_and_stays_inert()
    {
        var battle = new UnitsFixture();
        // The controller is switched off before the tower is added, so the tower cannot find it
        // when it starts.
        battle.Manager.SceneObject.SetActive(false);
        var tower = battle.AddTower<Tower>(TowerType.LightGun);

        battle.Frames(1);

        Assert.Contains("GameManager not found!", battle.Errors);
        Assert.False(tower.Enabled);
    }

    [Fact]
    public void A_tower_template_missing_its_weapon_parts_is_reported_by_name()
    {
        var battle = new UnitsFixture();
        var tower = battle.AddTower<Tower>(TowerType.LightGun);
        // The part is removed before the first frame, because the tower checks its parts as it
        // starts.
        tower.muzzleEffect = null;

        battle.Frames(1);

        Assert.Contains(battle.Errors, e => e.Contains("muzzleEffect"));
        Assert.False(tower.Enabled);
    }

    [Fact]
    public void A_click_on_a_built_tower_shows_its_range_and_opens_its_panel()
    {
        var battle = new UnitsFixture();
        var camera = battle.AddCamera();
        var tower = battle.AddTower<Tower>(TowerType.LightGun);
        tower.SceneObject.AddComponent(new SphereCollider { Radius = 5f });
        // The circle is hidden beforehand so that the click alone can make it visible.
        tower.DetectCircle.SceneObject.SetActive(false);
        battle.Frames(1);

        // Projecting the tower's own position gives the pixel to click, whatever the camera's
        // placement.
        var onScreen = camera.WorldToScreenPoint(tower.Transform.Position);
        battle.Click(new Vector2(onScreen.X, onScreen.Y));

        Assert.True(tower.DetectCircle.SceneObject.ActiveSelf);
        Assert.Same(tower, battle.Manager.TowerToEdit);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie within a distance of each other, for positions
    /// that cannot match exactly.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance must share a hash code, and a constant is the simplest
        /// value that guarantees it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
