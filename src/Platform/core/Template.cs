namespace Merla.Platform.Core;

/// <summary>
/// A recipe for an object tree: every clone runs the recipe again, so clones share nothing but what
/// the recipe hands them (meshes, materials and other read-only assets).
/// </summary>
public sealed class Template(string name, Func<Engine, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(Engine engine) => build(engine);

    public override string ToString() => Name;
}
