using System.Globalization;
using Merla.Platform.Raylib.Rendering3D;

namespace Merla.Platform.Raylib.Scene;

/// <summary>
/// One scene load as the window saw it: the real seconds from the start of the load until the scene
/// was ready to draw, and where they went: building the scene and running its hooks up to its first
/// drawing, looking inside its templates, meshes, textures (what was generated or read back, the wait
/// for pixels and the upload) and font faces; then, once drawn, the seconds until its first frame ended.
/// </summary>
public sealed record SceneLoad(string Scene, double Seconds, double SceneSeconds, double TemplatesSeconds,
    double MeshesSeconds, double TexturesSeconds, double FontsSeconds, TextureWork Textures)
{
    /// <summary>Seconds from the start of the load to the end of the scene's first drawn frame; null until it is drawn.</summary>
    public double? FirstFrameSeconds { get; init; }

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string firstFrame = FirstFrameSeconds is { } s ? string.Format(c, "; first frame at {0:0.00} s", s) : "";
        return string.Format(c,
            "Scene {0} loaded in {1:0.00} s (scene {2:0.00}, templates {3:0.00}, meshes {4:0.00}, textures {5:0.00}: {6} generated, {7} read back, pixels {8:0.00}, upload {9:0.00}; fonts {10:0.00}){11}",
            Scene, Seconds, SceneSeconds, TemplatesSeconds, MeshesSeconds, TexturesSeconds, Textures.Generated, Textures.Read,
            Textures.PixelSeconds, Textures.UploadSeconds, FontsSeconds, firstFrame);
    }
}
