using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Maths;
using Merla.Platform.Rendering;

namespace Merla.Game.Scenes.Battle;

/// <summary>
/// Makes and shares the materials of one battle scene. Every mesh of the battlefield gets its renderer
/// through <see cref="Dress"/>, so the per-object quality choice (material per shader level, textures
/// per texture level) has a single place to attach to; <see cref="Variant"/>, <see cref="Albedo"/> and
/// <see cref="NormalMap"/> give it the four materials and the textures of a surface.
/// </summary>
public sealed partial class BattleMaterials(int resolution = BattleMaterials.DefaultResolution)
{
    public const int DefaultResolution = 256;

    private readonly Dictionary<(Surface, ShaderKind), Material> _materials = [];
    private readonly Dictionary<(Surface, TextureKind, int), Texture> _textures = [];

    /// <summary>Texture size the scene's materials start with.</summary>
    public int Resolution { get; } = resolution;

    /// <summary>The standard material of a surface, shared by every object painted with it.</summary>
    public Material For(Surface surface) => Variant(surface, ShaderKind.Standard);

    /// <summary>The surface's material for one shader, with its albedo and normal map at <see cref="Resolution"/>.</summary>
    public Material Variant(Surface surface, ShaderKind shader)
    {
        if (_materials.TryGetValue((surface, shader), out var made)) return made;
        var look = LookOf(surface);
        var material = new Material($"{surface} ({Shader.NameOf(shader)})", shader)
        {
            Color = Color.White.WithAlpha(look.Color.A),
            Shininess = look.Shininess,
            MainTexture = Albedo(surface, Resolution),
        };
        if (shader != ShaderKind.Diffuse) material.SetTexture(Material.NormalMapProperty, NormalMap(surface, Resolution));
        if (shader == ShaderKind.Standard) material.EnableKeyword(Material.NormalMapKeyword);
        _materials[(surface, shader)] = material;
        return material;
    }

    public Texture Albedo(Surface surface, int size) => TextureOf(surface, TextureKind.Albedo, size);

    public Texture NormalMap(Surface surface, int size) => TextureOf(surface, TextureKind.Normal, size);

    /// <summary>Gives the object a renderer for the mesh, painted with the surface.</summary>
    public MeshRenderer Dress(SceneObject target, Mesh mesh, Surface surface)
    {
        var renderer = target.AddComponent(new MeshRenderer(mesh, For(surface)));
        ObjectSettingsFactory.Attach(target, SetOf(surface));
        return renderer;
    }

    /// <summary>A painted child part, placed in its parent's space (rotation in degrees).</summary>
    public SceneObject Part(SceneObject parent, string name, Mesh mesh, Surface surface, Vector3 position, Vector3 rotation = default, Vector3? scale = null)
    {
        var part = parent.Engine.Scenes.Create(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = MathX.FromEuler(rotation);
        if (scale is { } s) part.Transform.LocalScale = s;
        Dress(part, mesh, surface);
        return part;
    }

    public static SurfaceLook LookOf(Surface surface) => surface switch
    {
        Surface.Grass => new(Color.FromBytes(92, 128, 62), 11),
        Surface.Sand => new(Color.FromBytes(204, 172, 118), 12),
        Surface.Tundra => new(Color.FromBytes(104, 120, 80), 13),
        Surface.Road => new(Color.FromBytes(128, 104, 78), 14),
        Surface.Rock => new(Color.FromBytes(122, 118, 112), 15),
        Surface.Snow => new(Color.FromBytes(232, 236, 242), 16, 0.3f),
        Surface.Bark => new(Color.FromBytes(96, 70, 48), 17),
        Surface.Leaves => new(Color.FromBytes(70, 118, 52), 18),
        Surface.Pine => new(Color.FromBytes(44, 84, 56), 19),
        Surface.DryBush => new(Color.FromBytes(150, 136, 84), 20),
        Surface.Concrete => new(Color.FromBytes(168, 164, 156), 21),
        Surface.Roof => new(Color.FromBytes(150, 68, 52), 22),
        Surface.Pad => new(Color.FromBytes(112, 116, 124), 23, 0.2f),
        Surface.Steel => new(Color.FromBytes(150, 156, 164), 24, 0.6f),
        Surface.DarkSteel => new(Color.FromBytes(62, 66, 74), 25, 0.5f),
        Surface.Olive => new(Color.FromBytes(104, 112, 64), 26, 0.2f),
        Surface.Khaki => new(Color.FromBytes(176, 156, 104), 27, 0.2f),
        Surface.Camo => new(Color.FromBytes(84, 96, 78), 28, 0.2f),
        Surface.Tyre => new(Color.FromBytes(34, 34, 36), 29),
        Surface.Glass => new(Color.FromBytes(120, 170, 210), 30, 0.9f),
        Surface.Brass => new(Color.FromBytes(196, 150, 70), 31, 0.7f),
        Surface.Signal => new(Color.FromBytes(255, 153, 36), 32, 0.4f),
        Surface.Tracer => new(Color.FromBytes(255, 226, 120), 33, 1f),
        Surface.Range => new(Color.FromBytes(255, 200, 90, 90), 34),
        Surface.Flag => new(Color.FromBytes(200, 40, 40), 35),
        _ => throw new ArgumentOutOfRangeException(nameof(surface), surface, "No look is defined for this surface."),
    };

    private Texture TextureOf(Surface surface, TextureKind kind, int size)
    {
        if (_textures.TryGetValue((surface, kind, size), out var made)) return made;
        var look = LookOf(surface);
        var color = kind == TextureKind.Albedo ? look.Color.WithAlpha(1f) : new Color(0.5f, 0.5f, 1f);
        var texture = new Texture($"{surface} {kind} {size}", kind, look.Seed * 2 + (int)kind, color, size);
        _textures[(surface, kind, size)] = texture;
        return texture;
    }
}
