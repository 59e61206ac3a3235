/*
 * Checks the flight, hit and expiry of pooled bullets and rockets in a simulated battle. Each test
 * takes a projectile from UnitsFixture, gives it a target and damage where needed, and launches it
 * by activating its object. Time then advances in frames or seconds, and the enemy's health and
 * the projectile's active state show the outcome.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Tests.Battle.Fixtures;

namespace Merla.Game.Tests.Battle;

public class ProjectileTests
{
    /// <summary>Fires a bullet along +Z past an enemy at the origin, <paramref name="miss"/> units to the side.</summary>
    private static (UnitsFixture Battle, Bullet Bullet, Enemy Enemy) FireBulletPast(float miss)
    {
        var battle = new UnitsFixture();
        var enemy = battle.AddEnemy(EnemyType.Tank, Vector3.Zero);
        var bullet = battle.AddBullets(1, speed: 20).Single();
        battle.Frames(1);
        bullet.target = enemy.SceneObject;
        bullet.Damage = 30f;
        bullet.Transform.Position = new Vector3(miss, 0f, -6f);
        // Activation is the launch, so it comes last: the first flying frame already sees the
        // target, damage and position.
        bullet.SceneObject.SetActive(true);
        return (battle, bullet, enemy);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    public void A_bullet_hits_only_when_it_comes_closer_than_3(float miss, bool hits)
    {
        var (battle, bullet, enemy) = FireBulletPast(miss);

        // At speed 20 the bullet covers 12 units in 0.6 s, from z = -6 to about 6. That takes it
        // past the enemy while staying under the 1 second limit of a first flight.
        battle.Seconds(0.6f);

        Assert.Equal(hits ? 70f : 100f, enemy.current_health);
        Assert.Equal(!hits, bullet.SceneObject.ActiveSelf);
        if (!hits) Assert.True(bullet.Transform.Position.Z > 3f, "a bullet that misses flies on");
    }

    [Fact]
    public void Only_a_bullets_first_flight_is_cut_short_after_1_second()
    {
        // A miss distance of 50 keeps the enemy out of play, so only the time limit can end the
        // flight.
        var (battle, bullet, _) = FireBulletPast(50f);

        battle.Seconds(0.95f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        battle.Seconds(0.1f);
        Assert.False(bullet.SceneObject.ActiveSelf);

        // The same bullet is launched again and outlives 1 second, so the limit does not return
        // with a new activation.
        bullet.SceneObject.SetActive(true);
        battle.Seconds(3f);
        Assert.True(bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rocket_homes_hits_once_and_is_back_in_its_pool_0_9_s_later_ready_to_fly()
    {
        var battle = new UnitsFixture();
        // Off to the side, so the rocket has to turn to reach it.
        var enemy = battle.AddEnemy(EnemyType.Tank, new Vector3(6f, 0f, 12f));
        var rocket = battle.AddRockets(1).Single();
        battle.Frames(1);
        rocket.Target = enemy.SceneObject;
        rocket.Damage = 40f;
        rocket.SceneObject.SetActive(true);

        // Stops at the first frame in which the rocket has exploded, so the pool timing below
        // counts from the hit.
        Assert.True(battle.Host.RunUntil(() => rocket.Exploded, maxFrames: 120));
        Assert.Equal(60f, enemy.current_health);
        Assert.Null(rocket.Target);
        Assert.False(rocket.Body!.ActiveSelf);
        Assert.False(rocket.Smoke!.IsPlaying);
        Assert.True(battle.Manager.RocketExplosionSound.IsPlaying);

        battle.Seconds(0.85f);
        Assert.True(rocket.SceneObject.ActiveSelf);
        Assert.Equal(60f, enemy.current_health);

        // 0.85 s and then 0.95 s after the hit bracket the 0.9 s return to the pool.
        battle.Seconds(0.1f);
        Assert.False(rocket.SceneObject.ActiveSelf);
        Assert.True(rocket.Body.ActiveSelf);
        Assert.True(rocket.Smoke.IsPlaying);
        Assert.False(rocket.Exploded);
    }

    [Fact]
    public void Ten_seconds_after_its_first_launch_a_rocket_loses_body_and_smoke_but_flies_on()
    {
        var battle = new UnitsFixture();
        var rocket = battle.AddRockets(1).Single();
        rocket.SceneObject.SetActive(true);

        battle.Seconds(10.1f);

        Assert.True(rocket.SceneObject.ActiveSelf);
        Assert.False(rocket.Body!.ActiveSelf);
        Assert.False(rocket.Smoke!.IsPlaying);
        // No target was set, so the rocket flies straight along +Z.
        Assert.True(rocket.Transform.Position.Z > 150f);
    }

    [Fact]
    public void Without_a_level_controller_a_rocket_stays_where_it_was_placed()
    {
        var battle = new UnitsFixture();
        var enemy = battle.AddEnemy(EnemyType.Tank, new Vector3(0f, 0f, 1f));
        var rocket = battle.AddRockets(1).Single();
        battle.Frames(1);
        // The controller is switched off after the setup frame but before the launch, so the
        // rocket never flies with one present.
        battle.Manager.SceneObject.SetActive(false);
        rocket.Target = enemy.SceneObject;
        rocket.SceneObject.SetActive(true);

        battle.Seconds(1f);

        Assert.Equal(Vector3.Zero, rocket.Transform.Position);
        Assert.False(rocket.Exploded);
    }
}
