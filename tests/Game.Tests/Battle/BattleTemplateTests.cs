/*
 * Checks the objects that the battle templates build: towers, enemies, projectiles, effects and
 * health bars, and then whole levels made from them. Most tests instantiate a template in a
 * headless engine, run some frames where hooks have to act, and inspect the resulting components.
 * The level tests build a complete scene instead, one to look at its materials and one to let a
 * benchmark battle play.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Battle;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Core;
using Merla.Platform.Paths;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;
using TowerType = Bulwark.TowerBase.TowerType;

namespace Merla.Game.Tests.Battle;

public sealed class BattleTemplateTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so the engine and
    /// its scenes are not shared between cases. The fixed seed makes random choices repeatable.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineOptions { RandomSeed = 1 });
    private readonly BattleMaterials _materials = new();

    [Theory]
    [InlineData(TowerType.LightGun)]
    [InlineData(TowerType.RocketLauncher)]
    [InlineData(TowerType.FlameThrower)]
    public void Tower_template_carries_its_moving_parts_muzzles_and_a_hidden_unit_range_disc(TowerType type)
    {
        var tower = _host.Engine.Scenes.Instantiate(new TowerTemplates(_materials).For(type)).GetComponent<Tower>()!;

        Assert.Equal(type, tower.towerType);
        // The head hangs under the body, and the gun points checked below hang under the head, so
        // that they move along with it.
        Assert.Same(tower.Body, tower.Head.Parent);
        Assert.False(tower.DetectCircle.SceneObject.ActiveSelf);
        // The disc's mesh is one unit wide, so its scale alone decides the width it is drawn with.
        Assert.Equal(1f, tower.DetectCircle.SceneObject.GetComponent<MeshRenderer>()!.GetLocalBounds().Size.X, 3);
        Assert.Equal(3, tower.Range.Length);
        // Damage and range are per-level tables, so they need the same length for one level index
        // to fit both.
        Assert.Equal(tower.Range.Length, tower.Damage.Length);
        Assert.True(tower.UpgradeCost > 0 && tower.Cost > tower.UpgradeCost / 2);
        // The flame thrower is checked by its particle effect and leaves here, before the gun
        // points are dereferenced.
        if (type == TowerType.FlameThrower)
        {
            Assert.False(tower.flameEffect!.PlayOnAwake);
            return;
        }
        Assert.Same(tower.Head, tower.GunPoint1!.SceneObject.Parent);
        Assert.Same(tower.Head, tower.GunPoint2!.SceneObject.Parent);
        // Positive Z is forward in the head's own space, so the shots leave from the front.
        Assert.True(tower.GunPoint1.LocalPosition.Z > 0f && tower.GunPoint2.LocalPosition.Z > 0f);
        if (type == TowerType.LightGun) Assert.NotNull(tower.Barrel);
    }

    [Theory]
    [InlineData(EnemyType.Jeep)]
    [InlineData(EnemyType.Tank)]
    [InlineData(EnemyType.Plane)]
    public void Enemy_template_can_follow_a_path_touch_the_base_and_explode(EnemyType type)
    {
        var enemy = _host.Engine.Scenes.Instantiate(new EnemyTemplates(_materials).For(type));

        var component = enemy.GetComponent<Enemy>()!;
        Assert.Equal(type, component.enemyType);
        Assert.NotNull(component.explode);
        Assert.Equal(EndOfPath.Stop, enemy.GetComponent<PathFollower>()!.EndOfPath);
        var collider = enemy.GetComponent<BoxCollider>()!;
        Assert.False(collider.IsTrigger);
        // The comparison works both ways: a plane must carry the tag, and a jeep or tank must not.
        Assert.Equal(type == EnemyType.Plane, enemy.CompareTag("Plane"));
        Assert.Equal(type == EnemyType.Plane, component.planeFlame is not null);
    }

    [Fact]
    public void Plane_flame_waits_unlit_and_unarmed_until_the_plane_goes_down()
    {
        var plane = _host.Engine.Scenes.Instantiate(new EnemyTemplates(_materials).Plane).GetComponent<Enemy>()!;

        // A few frames give the start hooks and the updates a chance to light the flame or arm its
        // timer by mistake.
        _host.Frames(3);

        var flame = plane.planeFlame!;
        Assert.False(flame.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(flame.GetComponent<DestroySelf>()!.Enabled);
    }

    [Fact]
    public void Explosion_bursts_at_once_and_removes_itself()
    {
        var explosion = _host.Engine.Scenes.Instantiate(Effects.Explosion());
        _host.Frame();
        // One frame is enough for particles to exist, so the burst needs no call to start it.
        Assert.True(explosion.GetComponentsInChildren<ParticleSystem>()[0].Count > 0);

        // The extra 0.1 s lets the removal happen even if the lifetime ends between two frames.
        _host.Seconds(Effects.ExplosionLifetime + 0.1f);

        Assert.True(explosion.IsDestroyed);
    }

    [Fact]
    public void Rocket_has_a_body_and_a_smoke_trail_and_both_projectiles_are_fast()
    {
        var projectiles = new ProjectileTemplates(_materials);
        var rocket = _host.Engine.Scenes.Instantiate(projectiles.Rocket).GetComponent<Rocket>()!;
        var bullet = _host.Engine.Scenes.Instantiate(projectiles.Bullet).GetComponent<Bullet>()!;

        Assert.Same(rocket.SceneObject, rocket.Body!.Parent);
        Assert.Same(rocket.SceneObject, rocket.Smoke!.SceneObject.Parent);
        // The chain gives bullet speed > rocket speed > 0, so both projectiles are covered.
        Assert.True(rocket.RocketSpeed > 0 && bullet.BulletSpeed > rocket.RocketSpeed);
    }

    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(0.25f, true, 0.25f)]
    [InlineData(0f, false, 0f)]
    public void Health_bar_shows_the_scale_its_enemy_gives_it(float scale, bool visible, float fill)
    {
        var canvas = _host.Engine.Scenes.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = _host.Engine.Scenes.Instantiate(HealthBarTemplate.Create());
        bar.SetParent(canvas);
        // The enemy reports its health through the bar's X scale; a quarter of full health is
        // 0.25. The view turns that into a fill amount during the frame below.
        bar.Transform.LocalScale = new Vector3(scale, 1f, 1f);

        _host.Frame();

        var view = bar.GetComponent<HealthBarView>()!;
        Assert.Equal(visible, view.Fill.IsVisible);
        Assert.Equal(fill, view.Fill.FillAmount, 3);
        // Neither image may take the pointer, or a bar drawn over the field would swallow clicks
        // meant for what lies beneath.
        Assert.False(view.Track.RaycastTarget || view.Fill.RaycastTarget);
    }

    [Fact]
    public void Every_renderer_of_a_level_is_painted_by_the_material_factory()
    {
        // A whole level is loaded so that the check covers its scenery as well as the templates.
        var level = new ScenesFixture("Level2");

        var renderers = level.Engine.Rendering.Renderers;

        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.SharedMaterial!.MainTexture);
            Assert.True(r.SharedMaterial.HasTexture(Material.NormalMapProperty));
        });
    }

    [Fact]
    public void Battlefield_in_benchmark_mode_defends_itself_with_preplaced_towers()
    {
        Battlefield? field = null;
        // Build runs only when the scene is loaded, so the callback hands the battlefield out
        // through the captured variable. Turning touch control off selects the benchmark mode.
        _host.Engine.Scenes.Register("Bench", engine => field = Battlefield.Build(engine, LevelScenes.Level1(), touchControl: false));
        _host.Load("Bench");
        var tower = field!.PlaceTower(TowerType.LightGun, 2, level: 2);
        field.PlaceTower(TowerType.RocketLauncher, 0);
        // Money is read after both towers are placed, so whatever placing them did to it is not
        // mistaken for income.
        int money = field.GameManager.Money;

        _host.Frames(900);

        Assert.Equal(3f, _host.Engine.Time.TimeScale);
        Assert.Same(field.GameManager, tower.gameManager);
        Assert.Equal(2, tower.Level);
        // Kills pay an award, so a higher balance shows that the towers hit something without any
        // player input.
        Assert.True(field.GameManager.Money > money);
        Assert.Same(field.Hud, field.GameManager._UI_Controller);
    }
}
