/*
 * Checks the props of the battle scenes at two levels. Some tests load whole scenes through the
 * fixture and look at their helicopter, triggers, breakable props and victory stars; the sentry
 * test builds a small world on a bare headless host, where positions and damage can be worked out
 * by hand. Target supplies the objects the sentry may or may not aim at.
 */
using System.Numerics;
using Bulwark;
using Merla.Game.Scenes.Battle;
using Merla.Game.Tests.Battle.Fixtures;
using Merla.Platform.Core;
using Merla.Platform.Physics;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Tests.Props;

public sealed class BattlePropsTests
{
    public static TheoryData<string> Scenes => new() { "Level1", "Level2", "Level3", "AutoTest1" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_battle_has_its_helicopter_pad_jets_spinners_and_breakable_props(string scene)
    {
        var level = new ScenesFixture(scene);
        var scenes = level.Engine.Scenes;

        var heli = scenes.Find(BattleProps.HelicopterName)!;
        Assert.NotNull(heli.GetComponent<TransporterHeli>());
        Assert.NotNull(heli.GetComponent<Merla.Platform.Paths.PathFollower>());
        // The helicopter and jets pass through these boxes, so they must be triggers and not
        // solid. The name is the assertion message and tells which one is missing.
        foreach (var trigger in new[] { BattleProps.FinishPointName, BattleProps.LandingPadName, BattleProps.JetPassName })
            Assert.True(scenes.Find(trigger)?.GetComponent<BoxCollider>() is { IsTrigger: true }, trigger);
        var jets = scenes.FindComponents<JespassSound>().ToList();
        Assert.NotEmpty(jets);
        Assert.All(jets, j => Assert.NotNull(j.GetComponent<Merla.Platform.Audio.AudioSource>()));
        Assert.True(scenes.FindComponents<RotateAround>().Count() >= 4);
        var props = scenes.FindComponents<Actor>().ToList();
        Assert.True(props.Count >= 4, $"{props.Count} breakable props");
        Assert.All(props, a =>
        {
            Assert.Equal(BattleProps.PropTag, a.SceneObject.Tag);
            Assert.NotNull(a.GetComponent<Rigidbody>());
            Assert.NotNull(a.GetComponent<Collider>());
            Assert.NotNull(a.GetComponent<MeshRenderer>());
        });
        Assert.Contains(props, a => a.Name == "Crate");
        Assert.Contains(props, a => a.Name == "Barrel");
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void In_Level1_the_helicopter_lands_on_its_pad_and_the_sentry_breaks_props_while_the_props_keep_still()
    {
        var level = new ScenesFixture("Level1");
        var heli = level.Engine.Scenes.FindComponent<TransporterHeli>()!;
        var pad = level.Engine.Scenes.Find(BattleProps.LandingPadName)!.Transform.Position;
        // Counted before the battle runs, to compare with what is left at the end.
        int props = level.Engine.Scenes.FindComponents<Actor>().Count();

        level.Host.RunUntil(() => heli.Landed, 60 * 60, ScenesFixture.FrameTime);

        Assert.True(heli.Landed);
        Assert.InRange(heli.Transform.Position.Y - pad.Y, 0.5f, 2.5f);
        // Height is checked on its own above, so this distance takes X and Z alone.
        Assert.InRange(Vector2.Distance(new(heli.Transform.Position.X, heli.Transform.Position.Z), new(pad.X, pad.Z)), 0f, 2.5f);
        // A narrow band around the resting height: a prop that had sunk, fallen or been thrown up
        // would leave it.
        Assert.All(level.Engine.Scenes.FindComponents<Actor>(), a => Assert.InRange(a.Transform.Position.Y, 0.85f, 0.95f));

        level.Host.Frames(60 * 60);

        // A broken prop's object is destroyed in time and drops out of the search, so a lower
        // count means something was broken.
        Assert.True(level.Engine.Scenes.FindComponents<Actor>().Count() < props);
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_sentry_aims_at_tagged_props_in_reach_only_and_breaks_an_actor_hit_by_hit()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowHookErrors = true });
        var scenes = host.Engine.Scenes;
        // Three targets separate the rules: the crate is tagged and 10 units away, inside the
        // radius of 20; "Far" is tagged but 40 away; the rock is nearest, about 3.6 away, but
        // carries another tag.
        var crate = Target(scenes, "Crate", new Vector3(0f, 0.5f, 10f), BattleProps.PropTag);
        var actor = crate.AddComponent(new Actor { parameters = new ActorParameters { toughness = 25f, armor = 100f } });
        var far = Target(scenes, "Far", new Vector3(0f, 0.5f, -40f), BattleProps.PropTag).AddComponent(new Actor { parameters = new ActorParameters { toughness = 5f } });
        Target(scenes, "Rock", new Vector3(2f, 0.5f, 3f), "Untagged");
        var turret = scenes.Create("Sentry").AddComponent(new PropTurret
        {
            parameters = new TurretParameters { active = true, canFire = true, power = 10f, ShootingDelay = 1f, radius = 20f },
            targeting = new TurretTargeting { aimingSpeed = 180f, aimingDelay = 0.25f, tagsToFire = [BattleProps.PropTag] },
        });
        turret.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The sentry starts a quarter turn away from the crate, so it has to turn before it can
        // hit. At 180 degrees per second that takes about half a second.
        turret.Transform.Rotation = Merla.Platform.Maths.MathX.FromEuler(0f, 90f, 0f);

        host.Seconds(1.6f);
        Assert.Same(crate.GetComponent<Collider>(), turret.targeting.target);
        Assert.Single(turret.targeting.targets);
        // One hit of 10 has landed by now: 25 - 10 = 15.
        Assert.Equal(15f, actor.parameters.toughness);

        // Two more hits take the toughness from 15 through 5 to below zero. The crate then loses
        // its collider, while the far actor, which a single hit would break, is untouched.
        host.Seconds(2.2f);
        Assert.False(crate.GetComponent<Collider>()!.Enabled);
        Assert.False(far.SceneObject.IsDestroyed);
        Assert.True(far.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_victory_panel_shows_three_stars_that_follow_their_transforms()
    {
        var level = new ScenesFixture("Level1");
        // The panel has other children, so the stars are picked out by name, in child order; index
        // 1 is the middle one.
        var stars = level.Hud.VictoryPanel.FindChild("Panel")!.Children.Where(c => c.Name == VictoryStars.StarName).ToList();
        Assert.Equal(3, stars.Count);
        Assert.All(stars, s => Assert.False(s.ActiveInHierarchy));

        level.Hud.Victory();
        level.Host.Frame();

        Assert.All(stars, s => Assert.True(s.ActiveInHierarchy));
        var middle = stars[1];
        middle.Transform.LocalPosition = new Vector3(5f, 150f, 0f);
        middle.Transform.LocalScale = new Vector3(1.5f);
        level.Host.Frame();
        var rect = middle.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(5f, 150f), rect.AnchoredPosition);
        // The size is the base size times the scale, 1.5 here. Scaling the current size instead
        // would make the star grow again on each frame.
        Assert.Equal(middle.GetComponent<RectFollowsTransform>()!.BaseSize * 1.5f, rect.SizeDelta);
        Assert.True(stars[0].GetComponent<UiRect>()!.SizeDelta.X > 0f);
    }

    /// <summary>
    /// The collider is needed because the sentry's target is a collider, and the mesh renderer
    /// makes the object a visible unit box.
    /// </summary>
    private static SceneObject Target(SceneManager scenes, string name, Vector3 at, string tag)
    {
        var target = scenes.Create(name);
        target.Tag = tag;
        target.Transform.Position = at;
        target.AddComponent(new MeshRenderer(Mesh.Box(Vector3.One), new Material(name, ShaderKind.Diffuse)));
        target.AddComponent(new BoxCollider());
        return target;
    }
}
