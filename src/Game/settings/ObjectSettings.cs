using Merla.Platform.Core;
using Merla.Platform.Rendering;

/// <summary>
/// Gives its object the material, normal map and main texture of the chosen shader and texture levels
/// when it starts: from the user's settings object while one exists, else from the scene's preset.
/// Choices made later reach only objects that start later.
/// </summary>
public sealed class ObjectSettings : Behaviour, ITextureChoices
{
    // Read-only, so that the clones of a template can share the lists of their material set.
    public IReadOnlyList<Texture> textures = [];
    public IReadOnlyList<Texture> bumpMap = [];
    public Material? standardMat;
    public Material? mobileDiff;
    public Material? mobileBumDif;
    public Material? mobileBumSpec;
    internal Settings? settings;
    internal SettingsAutoTest? settings2;
    private int ix;
    private int jx;

    /// <summary>The shader level in use (0 to 4; any other keeps the material).</summary>
    public int ShaderLevel => ix;

    /// <summary>The texture level in use.</summary>
    public int TextureLevel => jx;

    /// <summary>
    /// What it gives its object at the levels of each source present now: the main texture, and the
    /// normal map where the shader level sets one. Both sources count, since which one an object
    /// finds depends on when it starts.
    /// </summary>
    IEnumerable<Texture> ITextureChoices.TextureChoices
    {
        get
        {
            var choices = new List<Texture>();
            if (Scenes.Find(global::Settings.ObjectName)?.GetComponent<Settings>() is { } user) AddChoices(choices, user.shaderLevel, user.textureLevel);
            if (Scenes.Find(SettingsAutoTest.ObjectName)?.GetComponent<SettingsAutoTest>() is { } preset) AddChoices(choices, preset.shaderLevel, preset.textureLevel);
            return choices;
        }
    }

    private void AddChoices(List<Texture> choices, int shaderLevel, int textureLevel)
    {
        if (ForLevel(textures, textureLevel) is { } main) choices.Add(main);
        if (shaderLevel is 1 or 3 or 4 && ForLevel(bumpMap, textureLevel) is { } normalMap) choices.Add(normalMap);
    }

    protected override void Start()
    {
        if (Scenes.Find(global::Settings.ObjectName) is { } user) settings = user.GetComponent<Settings>();
        else settings2 = Scenes.Find(SettingsAutoTest.ObjectName)?.GetComponent<SettingsAutoTest>();
        if (IsAlive(settings)) setShadersandTextRes();
        if (IsAlive(settings2)) setShadersandTextRes();
    }

    /// <summary>Applies the shader level, then the texture level; the preset wins when both sources are set.</summary>
    public void setShadersandTextRes()
    {
        if (IsAlive(settings))
        {
            ix = settings!.shaderLevel;
            jx = settings.textureLevel;
        }
        if (IsAlive(settings2))
        {
            ix = settings2!.shaderLevel;
            jx = settings2.textureLevel;
        }
        if (Renderer() is not { } renderer) return;
        ApplyShaderLevel(renderer);
        setTextRes(jx);
    }

    /// <summary>
    /// Gives this object a copy of its material as it is now, with the main texture for texture level
    /// <paramref name="i"/>. Objects that dress alike share that copy (see <see cref="MaterialVariants"/>);
    /// an object that already has a material of its own has its main texture set on it.
    /// </summary>
    public void setTextRes(int i)
    {
        if (Renderer() is not { SharedMaterial: { } material } renderer) return;
        var texture = ForLevel(textures, i);
        if (renderer.HasOwnMaterial)
        {
            if (texture is not null) material.MainTexture = texture;
            return;
        }
        renderer.SharedMaterial = Rendering.MaterialVariants.Of(material, texture);
    }

    // The normal map and keyword go on the shared material before this object takes its copy, so the
    // copy carries this object's texture level while the shared one keeps the last object's.
    private void ApplyShaderLevel(MeshRenderer renderer)
    {
        switch (ix)
        {
            case 0 when standardMat is not null:
                renderer.Material = standardMat;
                standardMat.SetTexture(Material.NormalMapProperty, null);
                standardMat.DisableKeyword(Material.NormalMapKeyword);
                break;
            case 1 when standardMat is not null:
                standardMat.EnableKeyword(Material.NormalMapKeyword);
                standardMat.SetTexture(Material.NormalMapProperty, ForLevel(bumpMap, jx));
                renderer.Material = standardMat;
                break;
            case 2 when mobileDiff is not null:
                renderer.Material = mobileDiff;
                break;
            case 3 when mobileBumDif is not null:
                renderer.Material = mobileBumDif;
                mobileBumDif.SetTexture(Material.NormalMapProperty, ForLevel(bumpMap, jx));
                break;
            case 4 when mobileBumSpec is not null:
                renderer.Material = mobileBumSpec;
                mobileBumSpec.SetTexture(Material.NormalMapProperty, ForLevel(bumpMap, jx));
                break;
            case >= 0 and <= 4:
                Log.Warning($"ObjectSettings on \"{SceneObject.Path}\" has no material for shader level {ix}; it keeps the one it has.");
                break;
        }
    }

    private MeshRenderer? Renderer()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) Log.Error($"ObjectSettings on \"{SceneObject.Path}\" has no MeshRenderer to set.");
        return renderer;
    }

    /// <summary>
    /// An object may carry fewer levels than the panel offers (a small prop has one texture): a level
    /// beyond its list takes its finest texture, a negative one its coarsest; an empty list gives nothing.
    /// </summary>
    private static Texture? ForLevel(IReadOnlyList<Texture> levels, int level) =>
        levels.Count == 0 ? null : levels[Math.Clamp(level, 0, levels.Count - 1)];
}
