using Merla.Platform.Core;
using Merla.Platform.Maths;

namespace Merla.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Component, Physics.IHasLocalBounds
{
    private Material? _material;
    private bool _ownsMaterial;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        _material = material;
    }

    public Mesh? Mesh { get; set; }

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material as assigned, possibly shared by many renderers; reading it never copies.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read replaces a shared material with a copy that only
    /// this renderer uses; later reads return that copy. Assigning sets the material as given.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
                if (AttachedEngine is { } engine) engine.Counters.MaterialCopies++;
            }
            return _material;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer holds its own copy of the material.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>The mesh's box in the object's own space; an empty box at the origin without a mesh.</summary>
    public Bounds GetLocalBounds() => Mesh?.LocalBounds ?? default;

    Bounds Physics.IHasLocalBounds.LocalBounds => GetLocalBounds();

    /// <summary>Enabled, with a mesh and a material, on an active object.</summary>
    public bool IsVisible => Enabled && Mesh is not null && _material is not null && SceneObject.ActiveInHierarchy;

    internal override void OnAttached() => Engine.Rendering.Add(this);

    internal override void OnDetached() => Engine.Rendering.Remove(this);
}
