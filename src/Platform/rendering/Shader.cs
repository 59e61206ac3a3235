namespace Merla.Platform.Rendering;

/// <summary>Shader names as scene data writes them.</summary>
public static class Shader
{
    private static readonly (ShaderKind Kind, string Name)[] Names =
    [
        (ShaderKind.Standard, "Standard"),
        (ShaderKind.Diffuse, "Legacy Shaders/Diffuse"),
        (ShaderKind.BumpedDiffuse, "Legacy Shaders/Bumped Diffuse"),
        (ShaderKind.BumpedSpecular, "Legacy Shaders/Bumped Specular"),
    ];

    /// <summary>The shader of that name; an unknown name is an error.</summary>
    public static ShaderKind Find(string name)
    {
        foreach (var (kind, known) in Names)
            if (known == name) return kind;
        throw new ArgumentException($"Unknown shader \"{name}\".", nameof(name));
    }

    public static string NameOf(ShaderKind kind) => Names[(int)kind].Name;
}
