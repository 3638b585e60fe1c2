using System.Numerics;
using System.Text.Json.Serialization;

namespace Perch.Particles;

/// <summary>
/// A small colour ramp: straight-line blends between keys, held at the end colours outside them.
/// </summary>
/// <remarks>Immutable; <see cref="Evaluate"/> does not allocate. JSON: <c>{"keys":[{"time":0,"r":1,"g":1,"b":1,"a":1}, ...]}</c>.</remarks>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    /// <summary>Creates a gradient from keys in any order; they are copied and sorted by time.</summary>
    [JsonConstructor]
    public ColorGradient(IReadOnlyList<GradientKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<GradientKey> Keys => _keys;

    /// <summary>A two-key gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1 (RGBA).</summary>
    public static ColorGradient StartEnd(Vector4 start, Vector4 end) =>
        new([new GradientKey(0f, start.X, start.Y, start.Z, start.W), new GradientKey(1f, end.X, end.Y, end.Z, end.W)]);

    /// <summary>The colour (RGBA) at <paramref name="time"/>; white when there are no keys.</summary>
    public Vector4 Evaluate(float time)
    {
        GradientKey[] keys = _keys;
        if (keys.Length == 0)
        {
            return Vector4.One;
        }

        if (!(time > keys[0].Time))
        {
            return ToVector(keys[0]);
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                GradientKey a = keys[i - 1];
                GradientKey b = keys[i];
                return Vector4.Lerp(ToVector(a), ToVector(b), (time - a.Time) / (b.Time - a.Time));
            }
        }

        return ToVector(keys[^1]);
    }

    private static Vector4 ToVector(GradientKey key) => new(key.R, key.G, key.B, key.A);
}
