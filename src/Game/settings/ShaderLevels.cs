/// <summary>The five shader levels an object's material is chosen by, with their names on the settings panel.</summary>
public static class ShaderLevels
{
    public const int Standard = 0;
    public const int StandardNormalMapped = 1;
    public const int Diffuse = 2;
    public const int BumpedDiffuse = 3;
    public const int BumpedSpecular = 4;

    public static IReadOnlyList<string> Names { get; } =
        ["Standard", "Standard + normal map", "Diffuse", "Bumped diffuse", "Bumped specular"];
}
