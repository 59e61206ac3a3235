/*
 * Checks the particle system: its capacity, emission, motion, stopping and reuse of arrays. Make
 * builds a host with one seeded effect in its scene, and the tests then advance frames and read
 * the live particles through Count, Positions, Velocities and Ages. The last tests cover
 * repeatability: the generator must match the platform's seeded Random, and an effect that takes
 * over a destroyed one's arrays must look like a new one.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The settings are applied before the component joins the scene, so an effect that plays on
    /// awake starts with them. The fixed seed makes every run alike.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Make(Action<ParticleSystem> setUp)
    {
        var host = TestEngines.Host();
        var system = new ParticleSystem { Seed = 3 };
        setUp(system);
        host.Engine.Scenes.Create("Effect").AddComponent(system);
        return (host, system);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 12)]
    [InlineData(5, 20)]
    public void Live_particles_never_exceed_the_capacity_of_the_quality_level(int qualityLevel, int expectedCapacity)
    {
        var (host, system) = Make(p => { p.MaxParticles = 20; p.EmissionRate = 5000f; p.BurstCount = 50; p.StartLifetime = 3f; });
        // The level changes after the effect was added, so capacity must follow the current
        // quality: of 20 particles, level 0 allows 5, level 2 allows 12 and level 5 all 20.
        host.Engine.Rendering.Quality.SetQualityLevel(qualityLevel);
        Assert.Equal(expectedCapacity, system.Capacity);
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.InRange(system.Count, 0, expectedCapacity);
        }
        // At 5000 particles a second, dead ones are replaced at once, so the effect must end
        // exactly full and not merely below the limit.
        Assert.Equal(expectedCapacity, system.Count);
    }

    [Fact]
    public void A_long_frame_releases_a_stream_not_a_clump()
    {
        var (host, system) = Make(p => { p.EmissionRate = 20f; p.StartLifetime = 2f; p.StartSpeed = 2f; p.SpreadAngle = 0f; });
        // Raises the limit on a frame's length so that the half second below counts in full.
        host.Engine.Time.MaximumDeltaTime = 1f;
        host.Frame(0.5f);
        // Ten particles were due at moments spread over the half second: the earliest has flown furthest.
        Assert.Equal(10, system.Count);
        var distances = system.Positions.ToArray().Select(p => p.Z).Order().ToArray();
        // At 20 particles a second, releases are 0.05 seconds apart, and a speed of 2 turns that
        // into steps of 0.1. A clump would show steps of 0.
        for (int i = 1; i < distances.Length; i++) Assert.Equal(0.1f, distances[i] - distances[i - 1], 3);
        Assert.All(system.Ages.ToArray(), age => Assert.InRange(age, 0f, 0.5f));
    }

    [Fact]
    public void Plays_on_awake_moves_particles_and_lets_them_die_after_stop()
    {
        var (host, system) = Make(p => { p.EmissionRate = 60f; p.StartLifetime = 0.5f; p.StartSpeed = 2f; p.SpreadAngle = 0f; });
        host.Frames(10);
        Assert.True(system.IsPlaying);
        Assert.True(system.Count > 0);
        // With no spread every particle flies along the forward axis.
        foreach (var v in system.Velocities) Assert.Equal(new Vector3(0f, 0f, 2f), v);
        Assert.Contains(system.Positions.ToArray(), p => p.Z > 0.2f);
        system.Stop();
        Assert.False(system.IsPlaying);
        // Stop ends emission only. Particles already in flight live out their 0.5 seconds, so 0.6
        // seconds is enough for the last one.
        host.Seconds(0.6f);
        Assert.Equal(0, system.Count);
    }

    [Fact]
    public void A_one_shot_burst_ends_by_itself_and_an_inactive_effect_waits()
    {
        var (host, system) = Make(p => { p.PlayOnAwake = false; p.Looping = false; p.Duration = 0.1f; p.EmissionRate = 0f; p.BurstCount = 8; p.StartLifetime = 0.2f; p.GravityModifier = 1f; });
        host.Frames(3);
        Assert.False(system.IsPlaying);
        system.Play();
        // The burst comes out inside Play itself, before any frame has run.
        Assert.Equal(8, system.Count);
        var before = system.Velocities.ToArray();
        host.Frames(3);
        var after = system.Velocities.ToArray();
        // Comparing by index works because no particle dies in these three frames, so the order is
        // unchanged. Gravity must have lowered each vertical speed.
        for (int i = 0; i < before.Length; i++) Assert.True(after[i].Y < before[i].Y);
        host.Seconds(0.3f);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.Count);

        system.SceneObject.SetActive(false);
        system.Play();
        host.Seconds(1f);
        // Play still releases the burst on an inactive object, but its particles do not age: after
        // a full second all 8 remain, though their lifetime is 0.2.
        Assert.Equal(8, system.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-77)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void The_reseedable_generator_gives_the_sequence_of_a_seeded_random(int seed)
    {
        var expected = new Random(seed);
        // Starts from a different seed and draws once, so that Reseed has old state to clear. The
        // sequence must then equal Random's exactly, even for int.MinValue, which has no positive
        // counterpart.
        var actual = new SubtractiveRandom(seed ^ 12345);
        actual.NextDouble();
        actual.Reseed(seed);

        for (int i = 0; i < 500; i++) Assert.Equal(expected.NextDouble(), actual.NextDouble());
    }

    /// <summary>A second explosion built after the first was destroyed (and so handed its arrays on) looks exactly like the first did.</summary>
    [Fact]
    public void An_effect_built_after_another_was_destroyed_takes_its_arrays_and_starts_afresh()
    {
        var host = TestEngines.Host();
        var template = new Template("Blast", e =>
        {
            var root = e.Scenes.Create("Blast");
            root.AddComponent(new ParticleSystem { Looping = false, BurstCount = 12, EmissionRate = 0f, StartLifetime = 5f, MaxParticles = 16, Seed = 7 });
            return root;
        });
        var first = host.Engine.Scenes.Instantiate(template);
        host.Frames(2);
        var firstLook = first.GetComponent<ParticleSystem>()!.Velocities.ToArray();
        // Playing again changes the arrays after the look was recorded, so anything left in them
        // would show up in the second effect.
        first.GetComponent<ParticleSystem>()!.Play();
        host.Engine.Scenes.Destroy(first);
        // Lets the destruction take effect, so the arrays are handed back before the second effect
        // is built.
        host.Frame();

        var second = host.Engine.Scenes.Instantiate(template).GetComponent<ParticleSystem>()!;
        host.Frames(2);

        // Guards the comparison below, which two empty arrays would also pass.
        Assert.Equal(12, firstLook.Length);
        Assert.Equal(firstLook, second.Velocities.ToArray());
    }
}
