using Merla.Platform.Rendering;

/// <summary>
/// What <see cref="ObjectSettings"/> chooses from for one kind of object: a main texture and a normal
/// map per texture level and the four materials of the shader levels. Build one set per kind of object
/// when a scene is built and share it between that kind's objects: the materials are shared, and each
/// object takes its own copy when it starts.
/// </summary>
public sealed class MaterialSet
{
    public MaterialSet(string name, IReadOnlyList<Texture> textures, IReadOnlyList<Texture> normalMaps,
        Material standard, Material diffuse, Material bumpedDiffuse, Material bumpedSpecular)
    {
        if (textures.Count == 0) throw new ArgumentException($"Material set \"{name}\" needs at least one main texture.", nameof(textures));
        Name = name;
        Textures = textures;
        NormalMaps = normalMaps;
        Standard = standard;
        Diffuse = diffuse;
        BumpedDiffuse = bumpedDiffuse;
        BumpedSpecular = bumpedSpecular;
    }

    public string Name { get; }

    /// <summary>Main texture per texture level.</summary>
    public IReadOnlyList<Texture> Textures { get; }

    /// <summary>Normal map per texture level.</summary>
    public IReadOnlyList<Texture> NormalMaps { get; }

    /// <summary>Shader levels 0 and 1 (level 1 switches its normal map on).</summary>
    public Material Standard { get; }

    /// <summary>Shader level 2.</summary>
    public Material Diffuse { get; }

    /// <summary>Shader level 3.</summary>
    public Material BumpedDiffuse { get; }

    /// <summary>Shader level 4.</summary>
    public Material BumpedSpecular { get; }

    /// <summary>
    /// A set from a scene's own textures and materials: <paramref name="textureOfSize"/> and
    /// <paramref name="normalMapOfSize"/> give the texture of a size for each texture level,
    /// <paramref name="materialOf"/> the shared material of each of the four shaders.
    /// </summary>
    public static MaterialSet From(string name, Func<int, Texture> textureOfSize, Func<int, Texture> normalMapOfSize, Func<ShaderKind, Material> materialOf) =>
        Of(name, [.. Sizes.Select(textureOfSize)], [.. Sizes.Select(normalMapOfSize)], materialOf);

    /// <summary>
    /// A set made from noise: one albedo texture of <paramref name="color"/> and one normal map per
    /// texture level (same seed, so the levels match), and the four materials, each starting on the
    /// coarsest texture. <paramref name="shininess"/> (0.03 to 1) sharpens the specular highlight.
    /// </summary>
    public static MaterialSet Create(string name, Color color, int seed, float shininess = 0.3f)
    {
        Texture[] textures = [.. Sizes.Select(size => new Texture($"{name} {size}", TextureKind.Albedo, seed, color, size))];
        Texture[] normalMaps = [.. Sizes.Select(size => new Texture($"{name} {size} normal", TextureKind.Normal, seed, Color.White, size))];
        return Of(name, textures, normalMaps,
            shader => new Material($"{name} {Shader.NameOf(shader)}", shader) { MainTexture = textures[0], Shininess = shininess });
    }

    private static IEnumerable<int> Sizes => TextureLevels.All.Select(l => l.Resolution);

    private static MaterialSet Of(string name, Texture[] textures, Texture[] normalMaps, Func<ShaderKind, Material> materialOf) =>
        new(name, textures, normalMaps,
            materialOf(ShaderKind.Standard), materialOf(ShaderKind.Diffuse), materialOf(ShaderKind.BumpedDiffuse), materialOf(ShaderKind.BumpedSpecular));
}
