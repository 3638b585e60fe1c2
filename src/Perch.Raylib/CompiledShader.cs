using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Tells a shader that compiled from one that did not.</summary>
internal static class CompiledShader
{
    /// <summary>
    /// True when <paramref name="shader"/> is the program that was asked for: for one that fails to compile raylib hands
    /// out its own default shader, which its validity check accepts.
    /// </summary>
    public static bool IsCompiled(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
}
