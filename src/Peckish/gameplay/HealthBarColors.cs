using System.Numerics;

namespace Peckish.Gameplay;

/// <summary>The colours of a health bar's fill by how full it is (RGBA, 0..1).</summary>
public static class HealthBarColors
{
    /// <summary>Below this value the bar is red.</summary>
    public const float RED_BELOW = 0.25f;

    /// <summary>Below this value (and not red) the bar is yellow.</summary>
    public const float YELLOW_BELOW = 0.45f;

    /// <summary>Red (1, 0, 0, 1).</summary>
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>Yellow (1, 235/255, 4/255, 1).</summary>
    public static readonly Vector4 Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Green (0, 1, 0, 1).</summary>
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>The colour for a bar at <paramref name="value"/>.</summary>
    public static Vector4 For(float value) => value < RED_BELOW ? Red : value < YELLOW_BELOW ? Yellow : Green;
}
