/*
 * Plays each benchmark scene without a screen and checks that the meshes and textures of its
 * visible renderers were already in the preparation lists gathered after loading. Those lists are
 * copied into sets before play starts, so whatever turns up later counts as missing. The loop ends
 * with the test itself or after 1200 frames of 0.1 s, which is 120 s.
 */
using Merla.Game.Scenes;
using Merla.Platform.Core;
using Merla.Platform.Rendering;

namespace Merla.Game.Tests.Benchmark;

public sealed class ScenePreparationTests
{
    // Game time is capped per frame; long frames keep the test short while waves, kills and shots happen.
    private const float FrameSeconds = 0.1f;
    private const int Frames = 1200;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Everything_a_benchmark_test_draws_while_it_plays_was_prepared_when_it_loaded(int testNo)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = 1, LogLevel = LogLevel.Warning });
        SceneCatalog.RegisterAll(host.Engine);
        host.Load("AutoTest" + testNo);
        host.Frame();
        var preparation = host.Engine.Rendering.Preparation;
        preparation.Gather(host.Engine);
        var meshes = preparation.Meshes.ToHashSet();
        var textures = preparation.Textures.ToHashSet();
        // A set, so that an object drawn in hundreds of frames is reported once.
        var missing = new HashSet<string>();
        int drawn = 0;

        for (int frame = 0; frame < Frames && !host.Engine.Scenes.FindComponent<AutoTestManager>()!.Ended; frame++)
        {
            host.Frame(FrameSeconds);
            foreach (var renderer in host.Engine.Rendering.Renderers)
            {
                if (!renderer.IsVisible) continue;
                drawn++;
                if (!meshes.Contains(renderer.Mesh!)) missing.Add($"mesh {renderer.Mesh!.Name} of {renderer.SceneObject.Path}");
                foreach (var texture in renderer.SharedMaterial!.Textures.Values)
                    if (!textures.Contains(texture)) missing.Add($"texture {texture.Name} of {renderer.SceneObject.Path}");
            }
        }

        // Without this the test would pass on a scene that draws nothing, as nothing could then be
        // missing.
        Assert.True(drawn > 0);
        Assert.True(host.Engine.Scenes.FindComponents<Bulwark.Enemy>().Count > 0 || host.Engine.Scenes.FindComponent<AutoTestManager>()!.Ended);
        Assert.Empty(missing);
    }
}
