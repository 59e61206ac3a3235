namespace Merla.Platform.Rendering;

/// <summary>A texture described by its recipe; the backend generates its pixels from noise with the seed.</summary>
public sealed class Texture
{
    public Texture(string name, TextureKind kind, int seed, Color baseColor, int resolution)
    {
        if (resolution is < 1 or > 8192) throw new ArgumentOutOfRangeException(nameof(resolution), $"Texture \"{name}\" needs a resolution from 1 to 8192, not {resolution}.");
        Name = name;
        Kind = kind;
        Seed = seed;
        BaseColor = baseColor;
        Resolution = resolution;
    }

    public string Name { get; }

    public TextureKind Kind { get; }

    public int Seed { get; }

    public Color BaseColor { get; }

    /// <summary>Width and height in pixels.</summary>
    public int Resolution { get; }

    public override string ToString() => Name;
}
