using System.Numerics;

namespace Perch.Particles;

/// <summary>
/// A tiny seeded random generator (xorshift*), a value type so emitters keep it inline and never allocate.
/// </summary>
/// <remarks>The same seed gives the same sequence on every machine, so particle effects replay exactly in tests.</remarks>
public struct ParticleRandom
{
    private ulong _state;

    /// <summary>Starts a sequence from <paramref name="seed"/>; any value is fine, 0 included.</summary>
    public ParticleRandom(ulong seed)
    {
        // Spread the seed so that neighbouring seeds give unrelated sequences, and never leave the state at 0.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat()
    {
        if (_state == 0)
        {
            _state = 0x9E3779B97F4A7C15UL;
        }

        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong bits = _state * 0x2545F4914F6CDD1DUL;
        return (bits >> 40) * (1f / (1 << 24));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>A point spread evenly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        Vector3 direction = OnCap(-1f);
        return direction * MathF.Cbrt(NextFloat());
    }

    /// <summary>A unit direction spread evenly over the cap of half-angle <paramref name="coneDegrees"/> about +Y.</summary>
    public Vector3 InCone(float coneDegrees)
    {
        float half = Math.Clamp(coneDegrees, 0f, 180f) * (MathF.PI / 180f);
        return OnCap(MathF.Cos(half));
    }

    private Vector3 OnCap(float minCos)
    {
        // Uniform in cos(theta) is uniform over the sphere's surface.
        float cosTheta = 1f - (NextFloat() * (1f - minCos));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        float phi = NextFloat() * 2f * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }
}
