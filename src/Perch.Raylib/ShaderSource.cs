/*
 * Fetches shader text from the assembly's manifest resources afresh on each call, and throws when
 * no resource matches.
 */
using System.Reflection;

namespace Perch.Raylib;

/// <summary>Reads the GLSL sources embedded in this assembly (Shaders/*.vs, *.fs).</summary>
internal static class ShaderSource
{
    /// <summary>
    /// The name is case-sensitive and keeps its extension: "a.fs" looks up
    /// "Perch.Raylib.Shaders.a.fs".
    /// </summary>
    public static string Read(string fileName)
    {
        Assembly assembly = typeof(ShaderSource).Assembly;
        using Stream stream = assembly.GetManifestResourceStream("Perch.Raylib.Shaders." + fileName)
            ?? throw new InvalidOperationException("The shader " + fileName + " is not embedded in Perch.Raylib.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
