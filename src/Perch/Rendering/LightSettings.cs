using System.Numerics;

namespace Perch.Rendering;

/// <summary>The frame's lighting: one directional light, an ambient term, and distance fog.</summary>
public struct LightSettings
{
    /// <summary>Direction the light travels (from the sun towards the ground), world space, unit length.</summary>
    public Vector3 Direction;

    /// <summary>Colour of the directional light.</summary>
    public Color Color;

    /// <summary>Multiplier on <see cref="Color"/>.</summary>
    public float Intensity;

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color Ambient;

    /// <summary>True to blend distant surfaces towards <see cref="FogColor"/>.</summary>
    public bool IsFogEnabled;

    /// <summary>Colour that far surfaces fade to.</summary>
    public Color FogColor;

    /// <summary>Distance from the eye where fog begins, in world units.</summary>
    public float FogStart;

    /// <summary>Distance from the eye where fog is complete, in world units.</summary>
    public float FogEnd;

    /// <summary>A bright midday light used when a scene has no directional light.</summary>
    public static LightSettings Default => new()
    {
        Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
        Color = new Color(1f, 0.97f, 0.9f),
        Intensity = 0.6f,
        Ambient = new Color(0.44f, 0.47f, 0.55f),
        IsFogEnabled = false,
        FogColor = new Color(0.75f, 0.87f, 0.97f),
        FogStart = 30f,
        FogEnd = 80f,
    };
}
