/*
 * Builds one FrameDescription and keeps it for the whole run: Animate and Fountain change it in
 * place before each Render. Time is taken from the frame number at 60 steps a second, not from a
 * clock, so a given frame has the same poses however fast the machine draws. The Stopwatch only
 * measures, and the warm-up frames count neither towards the frame rate nor towards the
 * allocations. The order of the items matters, because Animate finds the floating sphere as the
 * last one.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// A self-contained showcase of the 3D drawing: terrain, primitives in each shader, soft shadows,
/// a particle fountain, sky and fog. Opens its own 1280x720 window, draws the given number of
/// frames, saves a PNG of the last one and closes the window.
/// </summary>
public static class TechDemo
{
    private const int WarmUpFrames = 5;

    public static TechDemoResult Run(string screenshotPath, int frames, ShadowMode shadows = ShadowMode.Soft)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(screenshotPath);
        // At least one frame must follow the warm-up, since both averages divide by frames -
        // WarmUpFrames. The checks come before the window opens, so a bad argument leaves nothing
        // to close.
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, WarmUpFrames + 1);
        // Raylib reads the multisampling hint when it creates the window, so it must be set first.
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(1280, 720, "Merla 3D");
        try
        {
            // Declared inside the try, so the renderer is disposed before the finally block closes
            // the window and takes the graphics context with it.
            using var renderer = new Renderer3D();
            FrameDescription frame = BuildScene(renderer, out int staticItems, out Vector3 fountain);
            frame.Shadows = shadows;
            var fire = new ParticleBatch(ParticleBlend.Additive, 512);
            var smoke = new ParticleBatch(ParticleBlend.Alpha, 256);
            frame.Particles.Add(smoke);
            frame.Particles.Add(fire);
            var clock = new Stopwatch();
            long renderAllocations = 0;
            string label = "";
            int labelCalls = -1;
            for (int f = 0; f < frames; f++)
            {
                // Started before frame 5 is drawn, so the clock covers frames 5 to frames - 1,
                // which is the frames - WarmUpFrames used below.
                if (f == WarmUpFrames) clock.Start();
                float time = f / 60f;
                Animate(frame, staticItems, time);
                Fountain(fire, smoke, fountain, time);
                RL.BeginDrawing();
                // The two readings enclose Render alone and count this thread only: the label's
                // strings and whatever other threads allocate stay out of the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Render(frame);
                if (f >= WarmUpFrames) renderAllocations += GC.GetAllocatedBytesForCurrentThread() - before;
                // The text is rebuilt only when the count changes, to avoid a new string each
                // frame; the initial -1 makes the first frame build it.
                if (renderer.DrawCalls != labelCalls)
                {
                    labelCalls = renderer.DrawCalls;
                    label = $"{labelCalls} draw calls  {renderer.Graphics.Renderer}";
                }
                RL.DrawText(label, 12, 12, 20, Color.RayWhite);
                RL.EndDrawing();
            }
            // The elapsed time is read before the screenshot, so reading back and saving the image
            // do not lower the frame rate.
            double fps = (frames - WarmUpFrames) / clock.Elapsed.TotalSeconds;
            long allocatedPerFrame = renderAllocations / (frames - WarmUpFrames);
            Image shot = RL.LoadImageFromScreen();
            RL.ExportImage(shot, screenshotPath);
            RL.UnloadImage(shot);
            return new TechDemoResult(fps, renderer.DrawCalls, allocatedPerFrame, renderer.Graphics, renderer.ShadingLanguage, screenshotPath);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>
    /// Despite its name, staticItems receives the count of all items, including the sphere that
    /// moves; Animate relies on that sphere being at staticItems - 1.
    /// </summary>
    private static FrameDescription BuildScene(Renderer3D renderer, out int staticItems, out Vector3 fountain)
    {
        var field = HeightField.FromNoise(seed: 7, columns: 161, rows: 161, cellSize: 1f, amplitude: 2.5f);
        var frame = new FrameDescription
        {
            Camera = new FrameCamera { Position = new Vector3(-9f, 7.5f, -13f), Target = new Vector3(0f, 1.2f, 4f), Up = Vector3.UnitY, FieldOfView = 55f, Near = 0.1f, Far = 300f },
            SunDirection = Vector3.Normalize(new Vector3(0.75f, -0.5f, 0.25f)),
            SunColour = new Vector3(1.25f, 1.05f, 0.8f),
            AmbientSky = new Vector3(0.34f, 0.4f, 0.52f),
            AmbientGround = new Vector3(0.22f, 0.19f, 0.15f),
            SkyZenith = new Vector3(0.22f, 0.42f, 0.78f),
            SkyHorizon = new Vector3(0.86f, 0.83f, 0.78f),
            FogColour = new Vector3(0.86f, 0.83f, 0.78f),
            FogDensity = 0.022f,
            ShadowMapSize = 2048,
            ShadowCentre = new Vector3(0f, 1f, 4f),
            ShadowRadius = 22f,
        };
        frame.Items.Add(new DrawItem
        {
            Mesh = renderer.Meshes.AddTerrain(field, 8f), World = Matrix4x4.CreateTranslation(0f, -1.2f, 10f),
            Shader = ShaderKind.BumpedDiffuse, Colour = Vector4.One,
            Albedo = TextureKey.Albedo(11, new Vector4(0.42f, 0.55f, 0.26f, 1f), 0), NormalMap = TextureKey.NormalMap(12, 0),
            CastShadows = true, ReceiveShadows = true,
        });
        AddShowcase(frame, field);
        // The terrain is shifted by (0, -1.2, 10), so world z -3.5 is sampled at -13.5 in the
        // field and the height is lowered by 1.2 to match.
        fountain = new Vector3(-1.5f, field.SampleHeight(-1.5f, -13.5f) - 1.2f, -3.5f);
        staticItems = frame.Items.Count;
        return frame;
    }

    // One column per material, front to back: box, sphere, cylinder, cone.
    private static void AddShowcase(FrameDescription frame, HeightField field)
    {
        (ShaderKind shader, bool keyword, Vector4 colour)[] columns =
        [
            (ShaderKind.Standard, false, new Vector4(0.85f, 0.3f, 0.25f, 1f)),
            (ShaderKind.Standard, true, new Vector4(0.9f, 0.75f, 0.45f, 1f)),
            (ShaderKind.Diffuse, false, new Vector4(0.35f, 0.55f, 0.85f, 1f)),
            (ShaderKind.BumpedDiffuse, false, new Vector4(0.75f, 0.7f, 0.65f, 1f)),
            (ShaderKind.BumpedSpecular, false, new Vector4(0.55f, 0.75f, 0.6f, 1f)),
        ];
        MeshKey[] shapes = [MeshKey.Box, MeshKey.Sphere, MeshKey.Cylinder, MeshKey.Cone];
        // The twenty items share five albedo keys (100 + c) and four normal map keys (200 + s), so
        // their textures are reused across the grid.
        for (int c = 0; c < columns.Length; c++)
            for (int s = 0; s < shapes.Length; s++)
            {
                // Columns stand at x = -6, -3, 0, 3 and 6, and rows at z = 0, 3, 6 and 9.
                float x = (c - 2) * 3f, z = s * 3f;
                float ground = field.SampleHeight(x, z - 10f) - 1.2f;
                // Half of this, 0.8, is added to the ground height, so a shape one unit high and
                // centred on its origin rests on the terrain.
                float scale = 1.6f;
                frame.Items.Add(new DrawItem
                {
                    Mesh = shapes[s],
                    World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(0.5f * s + 0.3f * c) * Matrix4x4.CreateTranslation(x, ground + scale * 0.5f, z),
                    Shader = columns[c].shader, NormalMapKeyword = columns[c].keyword, Colour = Vector4.One,
                    Albedo = TextureKey.Albedo(100 + c, columns[c].colour, 0), NormalMap = TextureKey.NormalMap(200 + s, 0),
                    Shininess = 40f, CastShadows = true, ReceiveShadows = true,
                });
            }
        // Must remain the last item added: anything placed after it would be moved by Animate in
        // its stead.
        frame.Items.Add(new DrawItem
        {
            Mesh = MeshKey.Sphere, World = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-7f, 3.5f, -6f),
            Shader = ShaderKind.BumpedSpecular, Colour = new Vector4(1f, 0.85f, 0.55f, 1f),
            Albedo = TextureKey.Albedo(300, new Vector4(0.9f, 0.9f, 0.9f, 1f), 1), NormalMap = TextureKey.NormalMap(301, 1),
            Shininess = 80f, CastShadows = true, ReceiveShadows = true,
        });
    }

    // The floating sphere bobs, so its shadow moves from frame to frame.
    private static void Animate(FrameDescription frame, int staticItems, float time)
    {
        DrawItem sphere = frame.Items[staticItems - 1];
        // The height swings between 2.9 and 4.1. World is rebuilt from constants instead of being
        // added to, so no error builds up, but the scale and the position must match those in
        // AddShowcase.
        sphere.World = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-7f, 3.5f + MathF.Sin(time * 2f) * 0.6f, -6f);
        frame.Items[staticItems - 1] = sphere;
    }

    // Particles on ballistic arcs, each at its own phase of a looping lifetime; no state kept.
    private static void Fountain(ParticleBatch fire, ParticleBatch smoke, Vector3 origin, float time)
    {
        fire.Clear();
        smoke.Clear();
        for (int i = 0; i < 400; i++)
        {
            // Spreads the particles evenly over the loop, so some are always starting as others
            // end. Particle 200 at time 1 has 0.7 + 0.5 = 1.2, which wraps to 0.2 and gives an age
            // of 0.32.
            float phase = (time * 0.7f + i / 400f) % 1f;
            // A step of about 137.5 degrees sends neighbouring indices in very different
            // directions, and the spread changes with the index too, so no spokes show.
            float angle = i * 2.399963f;
            float spread = 0.8f + (i % 7) * 0.2f;
            var velocity = new Vector3(MathF.Cos(angle) * spread, 6.5f + (i % 5) * 0.5f, MathF.Sin(angle) * spread);
            float age = phase * 1.6f;
            // At the full age of 1.6 the pull is about -12.5, so the slowest particles (6.5
            // upwards) end some 2.1 below the origin and the fastest (8.5) about 1.1 above it.
            Vector3 p = origin + velocity * age + new Vector3(0f, -4.9f * age * age, 0f);
            float heat = 1f - phase;
            fire.Add(p, 0.15f + 0.35f * heat, new Vector4(1f, 0.3f + 0.55f * heat, 0.12f * heat, 0.35f + 0.5f * heat));
        }
        for (int i = 0; i < 120; i++)
        {
            // A smoke loop lasts four seconds of demo time, against about 1.4 for the fire.
            float phase = (time * 0.25f + i / 120f) % 1f;
            float angle = i * 2.399963f;
            var drift = new Vector3(MathF.Cos(angle) * 1.2f + 1.5f, 2.5f, MathF.Sin(angle) * 1.2f + 0.8f);
            Vector3 p = origin + new Vector3(0f, 3.5f, 0f) + drift * phase * 2f;
            // Zero at both ends of the loop, so a puff is transparent when its phase wraps and it
            // jumps back to the start; alpha peaks at 0.22 halfway.
            float fade = MathF.Sin(phase * MathF.PI);
            smoke.Add(p, 1.5f + 2.5f * phase, new Vector4(0.6f, 0.58f, 0.56f, 0.22f * fade));
        }
    }
}
