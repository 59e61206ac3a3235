/*
 * Follows an enemy through its life: start, damage, death, and contact with the base. Tests place
 * enemies in a UnitsFixture battle and run one frame so that the start hook can take the wave's
 * values. They then send GetDamage or move the enemy into a trigger volume. Results are read from
 * the enemy, its health bar and the shared level manager, which holds the money, the base health
 * and the list of spawned enemies. Death has an immediate part, such as the award, and a delayed
 * part, the removal.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Paths;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Battle;

public class EnemyTests
{
    [Fact]
    public void Two_hits_of_50_kill_a_100_health_jeep_once()
    {
        var battle = new UnitsFixture();
        var enemy = battle.AddEnemy(EnemyType.Jeep, Vector3.Zero);
        // The start hook must run before the first hit, because it gives the enemy its health.
        battle.Frames(1);
        int money = battle.Manager.Money;

        // The hit takes effect inside the call, so the results are checked without running a
        // frame.
        enemy.SceneObject.SendMessage("GetDamage", 50f);
        Assert.Equal(50f, enemy.current_health);
        // The X scale is remaining over full health: (100 - 50) / 100 = 0.5.
        Assert.Equal(new Vector3(0.5f, 1f, 1f), enemy.HealthBar!.Transform.LocalScale);
        Assert.False(enemy.Dead);

        enemy.SceneObject.SendMessage("GetDamage", 50f);
        Assert.Equal(0f, enemy.current_health);
        Assert.True(enemy.Dead);
        Assert.Equal("Dead", enemy.SceneObject.Tag);
        Assert.Equal(Vector3.Zero, enemy.HealthBar.Transform.LocalScale);
        // The dead enemy is shrunk to nothing rather than destroyed, so its object can still be
        // inspected and hit again below.
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalScale);
        Assert.False(enemy.GetComponent<PathFollower>()!.Enabled);
        Assert.True(battle.Manager.ExplosionSound.IsPlaying);
        Assert.Equal(money + UnitsFixture.WaveAward, battle.Manager.Money);

        // Damage after death changes nothing and pays nothing.
        enemy.SceneObject.SendMessage("GetDamage", 50f);
        Assert.Equal(0f, enemy.current_health);
        Assert.Equal(money + UnitsFixture.WaveAward, battle.Manager.Money);
        Assert.Equal(Vector3.Zero, enemy.HealthBar.Transform.LocalScale);
    }

    [Fact]
    public void Start_takes_the_running_waves_values_and_starts_its_engine_sound()
    {
        var battle = new UnitsFixture();
        var tank = battle.AddEnemy(EnemyType.Tank, Vector3.Zero);
        battle.Frames(1);

        // The last value, 10, is the award; health appears twice because current_health starts out
        // equal to Health.
        Assert.Equal((100f, 5f, 100f, 10), (tank.Health, tank.Speed, tank.current_health, tank.Award));
        Assert.True(battle.Manager.TankSound.IsPlaying);
        Assert.False(battle.Manager.JeepSound.IsPlaying);
    }

    [Fact]
    public void A_killed_enemy_stays_listed_for_2_seconds_and_explodes_in_the_next_frame()
    {
        var battle = new UnitsFixture();
        var enemy = battle.AddEnemy(EnemyType.Jeep, new Vector3(4f, 0f, 6f));
        battle.Frames(1);
        var body = enemy.SceneObject;
        var healthBar = enemy.HealthBar!;

        body.SendMessage("GetDamage", 500f);
        // The kill only schedules the explosion, which appears in the next frame, two units above
        // the enemy's position.
        Assert.Equal(0, battle.ObjectsNamed("Explosion"));
        battle.Frames(1);
        var explosion = Assert.Single(battle.Engine.Scenes.Objects, o => o.Name == "Explosion");
        Assert.Equal(new Vector3(4f, 2f, 6f), explosion.Transform.Position);

        // One frame plus 1.9 s is still short of the 2-second delay; the further 0.2 s below goes
        // past it.
        battle.Seconds(1.9f);
        Assert.Contains(body, battle.Manager.SpawnedEnemies);
        Assert.False(body.IsDestroyed);

        battle.Seconds(0.2f);
        Assert.DoesNotContain(body, battle.Manager.SpawnedEnemies);
        Assert.True(body.IsDestroyed);
        // The bar is an object of its own, so it has to be removed together with the enemy.
        Assert.True(healthBar.IsDestroyed);
    }

    [Fact]
    public void The_health_bar_follows_its_enemy_on_screen_slightly_below_and_left()
    {
        var battle = new UnitsFixture();
        var camera = battle.AddCamera();
        var canvas = battle.Engine.Scenes.Create("HUD");
        canvas.AddComponent<Canvas>();
        var enemy = battle.AddEnemy(EnemyType.Jeep, new Vector3(3f, 0f, 2f));
        enemy.HealthBar!.SetParent(canvas);
        enemy.HealthBar.AddComponent(new UiRect { SizeDelta = new Vector2(60f, 8f) });

        battle.Frames(1);
        // The move comes after the first frame, so a bar that was placed only at the start would
        // fail the comparison.
        enemy.Transform.Position = new Vector3(-4f, 0f, 1f);
        battle.Frames(1);

        // The offset is in screen units and is added after projection, so it does not depend on
        // how far away the enemy is.
        var expected = camera.WorldToScreenPoint(enemy.Transform.Position) + new Vector3(-30f, -20f, 0f);
        Assert.Equal(expected, enemy.HealthBar.Transform.Position);
        // The rectangle on screen must agree with the transform, so that the bar is drawn where
        // the enemy put it.
        var onScreen = enemy.HealthBar.GetComponent<UiRect>()!.GetScreenRect().Center;
        Assert.Equal(expected.X, onScreen.X, 0.01f);
        Assert.Equal(expected.Y, onScreen.Y, 0.01f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hit_plane_burns_from_its_first_hit_only_in_the_benchmark(bool touchControl, bool burnsAfterFirstHit)
    {
        // With touchControl false the battle runs as the benchmark.
        var battle = new UnitsFixture(touchControl);
        var plane = battle.AddEnemy(EnemyType.Plane, Vector3.Zero);
        battle.Frames(1);
        var flame = plane.planeFlame!.GetComponent<ParticleSystem>()!;

        // Even a hit of nothing lights it in the benchmark.
        plane.SceneObject.SendMessage("GetDamage", 0f);
        Assert.Equal(burnsAfterFirstHit, flame.IsPlaying);

        // This hit equals the plane's full health, and a downed plane burns in both modes.
        plane.SceneObject.SendMessage("GetDamage", 100f);
        Assert.True(flame.IsPlaying);
    }

    [Fact]
    public void A_downed_plane_dives_for_2_seconds_then_explodes_and_leaves_its_flame_burning()
    {
        var battle = new UnitsFixture();
        var plane = battle.AddEnemy(EnemyType.Plane, new Vector3(0f, 20f, 0f));
        battle.Frames(1);
        var flame = plane.planeFlame!;

        plane.SceneObject.SendMessage("GetDamage", 100f);
        battle.Seconds(1f);
        var halfway = plane.Transform.Position;
        // Sinking about 5 units per second from a height of 20 leaves the plane near 15 after one
        // second; the range allows for frame steps.
        Assert.InRange(halfway.Y, 14f, 17.5f);
        Assert.Equal(0, battle.ObjectsNamed("Explosion"));
        Assert.Same(plane.SceneObject, flame.Parent);

        // 1 s + 1.05 s = 2.05 s, just past the end of the 2-second dive.
        battle.Seconds(1.05f);
        Assert.Equal(1, battle.ObjectsNamed("Explosion"));
        Assert.True(plane.SceneObject.IsDestroyed);
        Assert.False(flame.IsDestroyed);
        // The flame is detached before the plane is destroyed; as a child it would be destroyed
        // along with it.
        Assert.Null(flame.Parent);
        // The flame's own timer is armed only now, and it must have run out within the 3.1 s
        // below.
        Assert.True(flame.GetComponent<DestroySelf>()!.Enabled);

        battle.Seconds(3.1f);
        Assert.True(flame.IsDestroyed);
    }

    /// <summary>
    /// The second row carries the text as a tag instead of a name, which shows that the object's
    /// name decides.
    /// </summary>
    [Theory]
    [InlineData("DamagePoint", "Untagged", true)]
    [InlineData("Base", "DamagePoint", false)]
    public void Touching_the_object_named_DamagePoint_hurts_the_base_and_removes_the_enemy(string name, string tag, bool hurts)
    {
        var battle = new UnitsFixture();
        // Starting ten units away keeps the first frame free of contact, so the enemy has its wave
        // values before it touches the volume.
        var enemy = battle.AddEnemy(EnemyType.Jeep, new Vector3(0f, 0f, -10f));
        battle.AddTriggerVolume(name, Vector3.Zero, 2f, tag);
        battle.Frames(1);
        int money = battle.Manager.Money;

        enemy.Transform.Position = Vector3.Zero;
        battle.Frames(2);

        // The base starts at 100 and loses the wave's damage once, although the enemy could be in
        // the volume for two frames.
        Assert.Equal(hurts ? 100 - UnitsFixture.WaveDamage : 100, battle.Manager.BaseHealth);
        Assert.Equal(hurts, enemy.SceneObject.IsDestroyed);
        Assert.Equal(!hurts, battle.Manager.SpawnedEnemies.Contains(enemy.SceneObject));
        // An enemy that reaches the base pays no award.
        Assert.Equal(money, battle.Manager.Money);
    }

    [Fact]
    public void A_dying_plane_that_dives_into_DamagePoint_hurts_the_base_and_never_explodes()
    {
        var battle = new UnitsFixture();
        var plane = battle.AddEnemy(EnemyType.Plane, new Vector3(0f, 4f, 0f));
        // The dive goes 10 units forward and 5 down per second: the volume is met after about 0.6 s.
        battle.AddTriggerVolume("DamagePoint", new Vector3(0f, 0f, 8f), 4f);
        battle.Frames(1);

        plane.SceneObject.SendMessage("GetDamage", 100f);
        // The award is paid at the killing hit, so the balance is read after it; the crash must
        // add nothing more.
        int paid = battle.Manager.Money;
        battle.Seconds(1f);

        Assert.True(plane.SceneObject.IsDestroyed);
        Assert.DoesNotContain(plane.SceneObject, battle.Manager.SpawnedEnemies);
        Assert.Equal(100 - UnitsFixture.WaveDamage, battle.Manager.BaseHealth);
        Assert.Equal(paid, battle.Manager.Money);

        // 1 s + 1.5 s goes past the 2 seconds after which a downed plane would have exploded.
        battle.Seconds(1.5f);
        Assert.Equal(0, battle.ObjectsNamed("Explosion"));
    }

    [Fact]
    public void Without_a_level_controller_an_enemy_reports_it_and_stays_inert()
    {
        var battle = new UnitsFixture();
        // The controller is switched off before the enemy starts, so the enemy's search for it
        // finds nothing.
        battle.Manager.SceneObject.SetActive(false);
        var enemy = battle.AddEnemy(EnemyType.Jeep, Vector3.Zero);
        battle.Frames(1);

        Assert.Contains("GameManager not found!", battle.Errors);
        Assert.False(enemy.Enabled);
        // Health stays at zero because the wave's values were not taken over.
        Assert.Equal(0f, enemy.Health);
    }
}
