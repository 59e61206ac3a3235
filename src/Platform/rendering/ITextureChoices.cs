namespace Merla.Platform.Rendering;

/// <summary>
/// A component that gives its object's renderer textures later (when it starts, for one): what it may
/// choose at the levels in force is prepared with the scene, before it is drawn.
/// </summary>
public interface ITextureChoices
{
    IEnumerable<Texture> TextureChoices { get; }
}
