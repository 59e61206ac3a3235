namespace Merla.Platform.Rendering;

/// <summary>
/// A component that gives its object's renderer a material or texture later (when it starts, or when
/// a quality choice changes): what it may choose from is prepared with the scene, before it is drawn.
/// </summary>
public interface IMaterialChoices
{
    /// <summary>Every material it may give the renderer.</summary>
    IEnumerable<Material> MaterialChoices { get; }

    /// <summary>Every texture it may set on those materials.</summary>
    IEnumerable<Texture> TextureChoices { get; }
}
