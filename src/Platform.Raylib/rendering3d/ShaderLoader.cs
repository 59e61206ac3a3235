using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Merla.Platform.Raylib.Rendering3D;

internal static class ShaderLoader
{
    /// <summary>Compiles a program; raylib silently falls back to its default shader on errors, so that is checked.</summary>
    public static Shader Load(string vertex, string fragment)
    {
        Shader shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A 3D shader failed to compile or link; see the raylib log for the GLSL error.");
        return shader;
    }

    public const string InstanceAttribute = "instanceTransform";

    /// <summary>Raylib's instanced draw feeds the per-instance world matrix to the model-matrix location, which must name the attribute.</summary>
    public static unsafe void BindInstanceAttribute(Shader shader)
    {
        int location = RL.GetShaderLocationAttrib(shader, InstanceAttribute);
        if (location < 0) throw new InvalidOperationException($"The instanced shader has no \"{InstanceAttribute}\" attribute.");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = location;
    }
}
