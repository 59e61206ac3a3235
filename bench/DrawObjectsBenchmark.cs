/*
 * Registers a scene builder with the engine, loads that scene and lets a window host draw it for a
 * fixed number of frames. Two frame callbacks bracket the measured stretch: one takes the starting
 * readings when warm-up ends, the other stops the clock and reads the renderer's counts on the
 * last frame. They share local variables with the method that set them, which prints the results
 * after the host returns and the engine is shut down. Both callbacks must therefore be attached
 * before the host runs.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Raylib.Host;
using Merla.Platform.Rendering;

namespace Merla.Bench;

/// <summary>
/// The desktop draw loop with 1,000 objects (four shapes, four materials, shadows on) in a real
/// window: frame rate, draw calls per frame and managed bytes allocated per frame once warmed up.
/// </summary>
internal static class DrawObjectsBenchmark
{
    private const int Objects = 1_000;
    private const int WarmUpFrames = 60;

    public static Command Command()
    {
        var frames = CommandOptions.CountArgument("frames", 600, "Frames measured after the warm-up.");
        // ZeroOrOne lets the argument be left out, and the factory then supplies level 3.
        var quality = new Argument<int>("quality") { Description = "The quality level.", DefaultValueFactory = _ => 3, Arity = ArgumentArity.ZeroOrOne };
        var screenshot = new Argument<string?>("png") { Description = "A picture of the last frame.", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("objects", "1,000 lit, shadowed objects in a window: frame rate, draw calls and bytes per frame.") { frames, quality, screenshot };
        command.SetAction(result => Run(result.GetValue(frames), result.GetValue(quality), result.GetValue(screenshot)));
        return command;
    }

    private static int Run(int frames, int quality, string? screenshot)
    {
        var engine = new Engine(new EngineOptions { LogLevel = LogLevel.Warning });
        engine.Scenes.Register("Draw", e => Build(e, quality));
        engine.Scenes.LoadScene("Draw");

        // MaxFrames adds the warm-up to the requested frames, so 600 measured frames mean 660
        // drawn.
        var host = new WindowHost(engine, new WindowOptions { MaxFrames = WarmUpFrames + frames, ScreenshotPath = screenshot, Uncapped = true });
        var clock = new Stopwatch();
        long allocatedBefore = 0;
        int drawCalls = 0, items = 0, samples = 0;
        host.FrameDone = frame =>
        {
            // Acts on one frame only, so the clock starts once and the frames up to 60 stay out of
            // the time.
            if (frame != WarmUpFrames) return;
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
        };
        // Added with += because a plain assignment would drop the callback above, and the clock
        // would never start.
        host.FrameDone += frame =>
        {
            if (frame < WarmUpFrames + frames) return;
            clock.Stop();
            // These are the last frame's counts, not averages over the run.
            drawCalls = host.Renderer!.DrawCalls;
            items = host.Renderer.ItemsDrawn;
            samples = host.Renderer.Samples;
        };
        host.Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        engine.Shutdown();

        Console.WriteLine($"objects           {Objects}");
        Console.WriteLine($"quality level     {engine.Rendering.Quality.Current.Name}");
        // A sample count of zero is printed as 1.
        Console.WriteLine($"samples per pixel {Math.Max(samples, 1)}");
        Console.WriteLine($"frames            {frames}");
        Console.WriteLine($"frames per second {frames / clock.Elapsed.TotalSeconds:0.0}");
        Console.WriteLine($"objects drawn     {items}");
        Console.WriteLine($"draw calls        {drawCalls}");
        Console.WriteLine($"bytes per frame   {(double)allocated / frames:0.0}");
        return 0;
    }

    /// <summary>
    /// The scene is the same on each run, since shapes, materials, seeds and positions follow from
    /// constants and the index; only the quality level varies.
    /// </summary>
    private static void Build(Engine engine, int quality)
    {
        engine.Rendering.Quality.SetQualityLevel(quality);
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera { FieldOfView = 60f });
        camera.Transform.Position = new Vector3(0f, 28f, -40f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        var ground = engine.Scenes.Create("Ground");
        ground.AddComponent(new MeshRenderer(Mesh.Plane(120f, 120f), new Material("Ground", ShaderKind.Diffuse) { Color = new Color(0.4f, 0.5f, 0.3f) }));
        Mesh[] shapes = [Mesh.Box(Vector3.One), Mesh.Sphere(0.5f), Mesh.Cylinder(0.4f, 1f), Mesh.Cone(0.5f, 1f)];
        Material[] materials =
        [
            Textured("Standard", ShaderKind.Standard, 1, new Color(0.8f, 0.3f, 0.25f)),
            Textured("Diffuse", ShaderKind.Diffuse, 2, new Color(0.3f, 0.5f, 0.8f)),
            Textured("Bumped Diffuse", ShaderKind.BumpedDiffuse, 3, new Color(0.8f, 0.75f, 0.6f)),
            Textured("Bumped Specular", ShaderKind.BumpedSpecular, 4, new Color(0.5f, 0.8f, 0.6f)),
        ];
        for (int i = 0; i < Objects; i++)
        {
            var item = engine.Scenes.Create($"Object {i}");
            // The shape changes with each object and the material after every four, so 16 objects
            // in a row cover all pairs. Object 21 gets shape 21 % 4 = 1, the sphere, and material
            // 21 / 4 % 4 = 1, Diffuse.
            item.AddComponent(new MeshRenderer(shapes[i % shapes.Length], materials[i / shapes.Length % materials.Length]));
            // A grid of 40 columns and 25 rows, 2 units apart: x runs from -39 to 39 and z from
            // -24 to 24, inside the 120-unit ground. Here i / 40 is integer division, which gives
            // the row.
            item.Transform.Position = new Vector3((i % 40 - 19.5f) * 2f, 0.5f, (i / 40 - 12f) * 2f);
        }
    }

    private static Material Textured(string name, ShaderKind shader, int seed, Color tint)
    {
        var material = new Material(name, shader) { MainTexture = new Texture(name, TextureKind.Albedo, seed, tint, 256) };
        // Adding 10 keeps the normal map seeds (11 to 14) apart from the colour seeds (1 to 4).
        material.SetTexture(Material.NormalMapProperty, new Texture(name + " Normal", TextureKind.Normal, seed + 10, Color.White, 256));
        return material;
    }
}
