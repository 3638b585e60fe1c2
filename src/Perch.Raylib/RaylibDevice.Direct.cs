using System.Numerics;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

/// <summary>
/// The device's own GPU objects, for the benchmark that draws the same meshes with raylib directly (same
/// shader, same uniforms, same meshes) to price what the Perch path adds.
/// </summary>
public sealed partial class RaylibDevice
{
    /// <summary>The uploaded mesh of a primitive.</summary>
    internal Mesh GetPrimitiveMesh(PrimitiveShape shape) => _primitives[(int)shape];

    /// <summary>The lit material (lit shader, white texture) every mesh draw uses.</summary>
    internal Material LitMaterial => _litMaterial;

    /// <summary>Sets the lit shader's light, fog and eye uniforms as a camera pass does, and switches unlit off.</summary>
    internal void ApplyLitUniforms(in LightSettings light, Vector3 eye)
    {
        SetLightUniforms(light, eye);
        _ = SetLookup(0);
        UseLitShader(isTextured: false, hasColorTable: false, isUnlit: false);
    }
}
