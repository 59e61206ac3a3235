/*
 * Builds the showcase scene in code; SceneCatalog registers Build under Name. Build sets the
 * quality level and the lighting first, then the camera, and then calls one helper for each part
 * of the view. The helpers share no fields: each makes its own objects, meshes and materials
 * through the engine it is given. Once built, the scene lives through its components, such as the
 * ShowcaseSpinner on the crate, the particle systems of the fire and the click handler of the menu
 * button.
 */
using System.Numerics;
using Merla.Game.Scenes.Ui;
using Merla.Platform.Core;
using Merla.Platform.Rendering;
using Merla.Platform.Ui;

namespace Merla.Game.Scenes;

/// <summary>
/// A small lit scene that checks drawing end to end: a textured terrain, one column of shapes per
/// shader, a floating crate casting a moving shadow, a fire with smoke, and a UI card with text, the
/// ambient sensor's reading and the UI kit's sprites.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    private const int HighQuality = 3;

    public static void Build(Engine engine)
    {
        engine.Rendering.Quality.SetQualityLevel(HighQuality);
        SetLighting(engine.Rendering.Lighting);
        var camera = engine.Scenes.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera { FieldOfView = 55f, FarClip = 300f });
        camera.Transform.Position = new Vector3(-7f, 7f, -13f);
        // Comes after the position is set, because the direction to the target is worked out from
        // where the camera stands.
        camera.Transform.LookAt(new Vector3(0.5f, 1.2f, 2.5f));
        AddGround(engine);
        AddShaderColumns(engine);
        AddCrate(engine);
        AddFire(engine, new Vector3(5.5f, 0f, -3f));
        AddInterface(engine);
    }

    private static void SetLighting(Lighting lighting)
    {
        lighting.SunDirection = new Vector3(0.7f, -0.55f, 0.45f);
        lighting.SunColor = new Color(1f, 0.93f, 0.8f);
        lighting.SunIntensity = 1.2f;
        lighting.AmbientColor = new Color(0.34f, 0.4f, 0.52f);
        lighting.SkyTopColor = new Color(0.22f, 0.42f, 0.78f);
        lighting.SkyHorizonColor = new Color(0.86f, 0.83f, 0.78f);
        // Same values as the horizon colour, so distant ground fades into the sky without a
        // visible edge; change the two together.
        lighting.FogColor = new Color(0.86f, 0.83f, 0.78f);
        lighting.FogDensity = 0.015f;
    }

    /// <summary>
    /// Fills a square grid with heights from 0 to 1 and makes a terrain mesh of it that is level in
    /// the middle and hilly towards the edges.
    /// </summary>
    private static void AddGround(Engine engine)
    {
        const int samples = 65;
        var heights = new float[samples * samples];
        for (int row = 0; row < samples; row++)
            for (int column = 0; column < samples; column++)
            {
                // Offsets from the middle of the grid, counted in samples: column 0 gives -32.5
                // and column 64 gives 31.5.
                float x = column - samples / 2f, z = row - samples / 2f;
                float distance = MathF.Sqrt(x * x + z * z);
                // 0.5 plus two waves of at most 0.25 each way, so the value stays between 0 and 1
                // before the ramp below.
                float hills = 0.5f + 0.25f * MathF.Sin(column * 0.31f) * MathF.Cos(row * 0.23f) + 0.25f * MathF.Sin((column + row) * 0.11f);
                // The factor is 0 up to 9 samples from the middle and reaches 1 at 19, so the
                // hills rise gradually: at 14 samples it is (14 - 9) / 10 = 0.5, which halves the
                // hill. Heights are stored row by row, hence the index.
                heights[row * samples + column] = Math.Clamp(hills * MathF.Min(1f, MathF.Max(0f, distance - 9f) / 10f), 0f, 1f);
            }
        var material = new Material("Ground", ShaderKind.BumpedDiffuse)
        {
            MainTexture = new Texture("Grass", TextureKind.Albedo, 11, new Color(0.42f, 0.55f, 0.26f), 1024),
        };
        material.SetTexture(Material.NormalMapProperty, new Texture("Grass Normal", TextureKind.Normal, 12, Color.White, 1024));
        var ground = engine.Scenes.Create("Ground");
        ground.AddComponent(new MeshRenderer(Mesh.Terrain(heights, samples, samples, new Vector3(96f, 4f, 96f)), material));
        // The drop of 0.02 puts the level middle, whose height is 0, just below y = 0, where the
        // shapes stand, so that the two surfaces do not share a plane and flicker.
        ground.Transform.Position = new Vector3(0f, -0.02f, 4f);
    }

    // Standard (with its normal map keyword), Diffuse, Bumped Diffuse and Bumped Specular, left to right.
    private static void AddShaderColumns(Engine engine)
    {
        (string Name, ShaderKind Shader, Color Tint)[] columns =
        [
            ("Standard", ShaderKind.Standard, new Color(0.85f, 0.3f, 0.25f)),
            ("Diffuse", ShaderKind.Diffuse, new Color(0.35f, 0.55f, 0.85f)),
            ("Bumped Diffuse", ShaderKind.BumpedDiffuse, new Color(0.8f, 0.75f, 0.65f)),
            ("Bumped Specular", ShaderKind.BumpedSpecular, new Color(0.55f, 0.78f, 0.6f)),
        ];
        // Each mesh is made once and shared by the four columns, and each column shares one
        // material, so sixteen objects need four meshes and four materials.
        Mesh[] shapes = [Mesh.Box(new Vector3(1.6f)), Mesh.Sphere(0.9f), Mesh.Cylinder(0.75f, 1.8f), Mesh.Cone(0.85f, 1.9f)];
        for (int c = 0; c < columns.Length; c++)
        {
            var material = new Material(columns[c].Name, columns[c].Shader)
            {
                MainTexture = new Texture(columns[c].Name, TextureKind.Albedo, 100 + c, columns[c].Tint, 512),
                Shininess = 0.5f,
            };
            material.SetTexture(Material.NormalMapProperty, new Texture(columns[c].Name + " Normal", TextureKind.Normal, 200 + c, Color.White, 512));
            // Standard gets its normal map keyword as well as the texture; BattleMaterials.Variant
            // pairs the two in the same way.
            if (columns[c].Shader == ShaderKind.Standard) material.EnableKeyword(Material.NormalMapKeyword);
            for (int s = 0; s < shapes.Length; s++)
            {
                var item = engine.Scenes.Create($"{columns[c].Name} {shapes[s].Name}");
                item.AddComponent(new MeshRenderer(shapes[s], material));
                // Columns stand 3 apart and centred on x = 0: -4.5, -1.5, 1.5 and 4.5. Half the
                // mesh's height lifts it onto y = 0, so the 1.6 box sits at y = 0.8.
                item.Transform.Position = new Vector3((c - 1.5f) * 3f, shapes[s].LocalBounds.Size.Y * 0.5f, s * 3f);
                // Gives each shape in a column a different angle to the light; the cone of the
                // last column is turned by 20 * 3 + 10 * 3 = 90 degrees.
                item.Transform.Rotate(Vector3.UnitY, 20f * s + 10f * c);
            }
        }
    }

    private static void AddCrate(Engine engine)
    {
        var material = new Material("Crate", ShaderKind.BumpedSpecular)
        {
            MainTexture = new Texture("Crate", TextureKind.Albedo, 300, new Color(0.9f, 0.72f, 0.45f), 512),
            Shininess = 0.7f,
        };
        material.SetTexture(Material.NormalMapProperty, new Texture("Crate Normal", TextureKind.Normal, 301, Color.White, 512));
        var crate = engine.Scenes.Create("Crate");
        crate.AddComponent(new MeshRenderer(Mesh.Box(new Vector3(1.8f)), material));
        // Must be set before the spinner starts, as ShowcaseSpinner takes its rest position from
        // here in Start. With a BobHeight of 0.6 the crate then moves between y = 3 and y = 4.2.
        crate.Transform.Position = new Vector3(-8f, 3.6f, -3f);
        crate.AddComponent(new ShowcaseSpinner { DegreesPerSecond = 40f, BobHeight = 0.6f });
    }

    private static void AddFire(Engine engine, Vector3 at)
    {
        var fire = engine.Scenes.Create("Fire");
        fire.Transform.Position = at;
        // Points the fire's own z axis straight up. The smoke is a child of the fire, so its
        // offset of 1.6 along z becomes a height above the flames.
        fire.Transform.LookAt(at + Vector3.UnitY);
        // About 90 flames are alive at a time (90 a second, each for 1 second), well under
        // MaxParticles. The negative gravity modifier lifts them instead of pulling them down.
        fire.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Flame, MaxParticles = 400, EmissionRate = 90f, StartLifetime = 1f, StartSize = 0.8f,
            StartSpeed = 2.6f, SpreadAngle = 20f, GravityModifier = -0.08f, StartColor = new Color(1f, 0.5f, 0.15f, 0.8f), Seed = 5,
        });
        var smoke = engine.Scenes.Create("Smoke", fire);
        smoke.Transform.LocalPosition = new Vector3(0f, 0f, 1.6f);
        // Ten puffs a second that live 4 seconds make about 40 at a time, under the limit of 160.
        smoke.AddComponent(new ParticleSystem
        {
            Kind = ParticleKind.Smoke, MaxParticles = 160, EmissionRate = 10f, StartLifetime = 4f, StartSize = 2.2f,
            StartSpeed = 1.1f, SpreadAngle = 30f, StartColor = new Color(0.62f, 0.6f, 0.58f, 0.32f), Seed = 6,
        });
        var embers = new Material("Embers", ShaderKind.Diffuse) { Color = new Color(0.25f, 0.2f, 0.18f) };
        // Not a child of the fire, whose upward turn would tip the cylinder on its side. Half its
        // height of 0.3 is added below, so it rests on the fire's base point.
        var pit = engine.Scenes.Create("Fire Pit");
        pit.AddComponent(new MeshRenderer(Mesh.Cylinder(0.9f, 0.3f), embers));
        pit.Transform.Position = at + new Vector3(0f, 0.15f, 0f);
    }

    // Only what is measured or true: the ambient sensor's reading (or that there is none), the shaders
    // in view and the UI kit's sprites; the button goes back to the menu.
    private static void AddInterface(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "Showcase UI");
        var card = UiKit.Panel(canvas, "Card", Anchor.TopLeft, new Vector2(24f, -24f), new Vector2(420f, 196f)).SceneObject;
        UiKit.Label(card, "Title", "Merla Benchmark", Anchor.TopLeft, new Vector2(20f, -14f), new Vector2(380f, 48f), UiTheme.Heading, bold: true);
        UiKit.Label(card, "AmbientCaption", "Ambient", Anchor.TopLeft, new Vector2(20f, -62f), new Vector2(100f, 30f));
        var ambient = UiKit.Label(card, "Ambient", "no sensor", Anchor.TopLeft, new Vector2(120f, -62f), new Vector2(280f, 30f), bold: true);
        // The component gets the label itself through temp, so "no sensor" stays on the card until
        // something writes a reading over it.
        ambient.SceneObject.AddComponent(new SensorBehaviour { temp = ambient });
        UiKit.Label(card, "Shaders", "Standard · Diffuse · Bumped Diffuse · Bumped Specular", Anchor.TopLeft, new Vector2(20f, -94f), new Vector2(380f, 48f), UiTheme.Small, color: UiTheme.TextDim);
        string[] sprites = [Sprites.Star, Sprites.Badge1, Sprites.Badge2, Sprites.Badge3, Sprites.Play, Sprites.Pause, Sprites.Cross, Sprites.Ring];
        // Icons are 38 wide in steps of 46, which leaves gaps of 8; the eighth ends at 20 + 7 * 46
        // + 38 = 380, inside the card's 420. Badges are tinted white to keep their own colours,
        // while the others take the text colour.
        for (int i = 0; i < sprites.Length; i++)
            UiKit.Image(card, sprites[i], Anchor.TopLeft, new Vector2(20f + i * 46f, -142f), new Vector2(38f, 38f), sprites[i].StartsWith("badge") ? Color.White : UiTheme.Text, sprites[i]);
        UiKit.Button(canvas, "MenuButton", "Main menu", Anchor.BottomRight, new Vector2(-24f, 24f), new Vector2(260f, 56f),
            () => engine.Scenes.LoadScene(MainMenuScene.Name), UiTheme.Accent);
    }
}
