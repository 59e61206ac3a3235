using Merla.Platform.Core;

namespace Merla.Platform.Rendering;

/// <summary>
/// What the scene may draw besides what its renderers hold now: the clones its templates will make and
/// the textures its components may choose. The backend makes all of it, with the scene's renderers,
/// while the scene loads, so that no frame after the load has to. Emptied when the next scene starts
/// to load.
/// </summary>
public sealed class RenderPreparation
{
    private readonly HashSet<Mesh> _meshes = [];
    private readonly HashSet<Texture> _textures = [];
    private readonly HashSet<Template> _templates = [];

    public IReadOnlyCollection<Mesh> Meshes => _meshes;

    public IReadOnlyCollection<Texture> Textures => _textures;

    /// <summary>Templates whose clones the scene makes while it runs; the backend looks inside each when it prepares.</summary>
    public IReadOnlyCollection<Template> Templates => _templates;

    /// <summary>Goes up with every addition, so the backend knows when there is more to make.</summary>
    public int Version { get; private set; }

    public void Add(Mesh? mesh)
    {
        if (mesh is not null && _meshes.Add(mesh)) Version++;
    }

    public void Add(Texture? texture)
    {
        if (texture is not null && _textures.Add(texture)) Version++;
    }

    /// <summary>The clones of the template will be drawn: what they draw is made with the scene.</summary>
    public void AddClonesOf(Template template)
    {
        if (_templates.Add(template)) Version++;
    }

    /// <summary>The material's textures.</summary>
    public void Add(Material? material)
    {
        if (material is null) return;
        foreach (var texture in material.Textures.Values) Add(texture);
    }

    /// <summary>The renderer's mesh and material, and every texture its object's components may choose for it.</summary>
    public void Add(MeshRenderer renderer)
    {
        Add(renderer.Mesh);
        Add(renderer.SharedMaterial);
        var components = renderer.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ITextureChoices choices)
                foreach (var texture in choices.TextureChoices) Add(texture);
    }

    /// <summary>What the scene of <paramref name="engine"/> draws now and may draw: a clone of each template and every renderer.</summary>
    public void Gather(Engine engine)
    {
        foreach (var template in _templates) engine.Scenes.Inspect(template, AddTree);
        var renderers = engine.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++) Add(renderers[i]);
    }

    /// <summary>Every renderer in the tree under <paramref name="root"/>, itself included, active or not.</summary>
    public void AddTree(SceneObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) Add(renderer);
    }

    internal void Clear()
    {
        _meshes.Clear();
        _textures.Clear();
        _templates.Clear();
        Version++;
    }
}
