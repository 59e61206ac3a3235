using Merla.Platform.Core;

namespace Merla.Platform.Rendering;

/// <summary>
/// What the scene may draw besides what its renderers hold now: the meshes and textures of the clones
/// its templates will make and of the choices its components may make. The backend makes all of it,
/// with the scene's renderers, while the scene loads, so that no frame after the load has to. Emptied
/// when the next scene starts to load.
/// </summary>
public sealed class RenderPreparation
{
    private readonly HashSet<Mesh> _meshes = [];
    private readonly HashSet<Texture> _textures = [];

    public IReadOnlyCollection<Mesh> Meshes => _meshes;

    public IReadOnlyCollection<Texture> Textures => _textures;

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

    /// <summary>The material's textures.</summary>
    public void Add(Material? material)
    {
        if (material is null) return;
        foreach (var texture in material.Textures.Values) Add(texture);
    }

    /// <summary>The renderer's mesh and material, and every choice its object's components may make for it.</summary>
    public void Add(MeshRenderer renderer)
    {
        Add(renderer.Mesh);
        Add(renderer.SharedMaterial);
        var components = renderer.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMaterialChoices choices) continue;
            foreach (var material in choices.MaterialChoices) Add(material);
            foreach (var texture in choices.TextureChoices) Add(texture);
        }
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
        Version++;
    }
}
