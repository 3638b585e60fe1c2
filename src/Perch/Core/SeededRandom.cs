using System.Numerics;

namespace Perch.Core;

/// <summary>Repeatable random numbers for one engine, seeded at start-up.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class SeededRandom
{
    private const int UNIT_STEPS = 1 << 24;
    private Random _random;

    /// <summary>Creates a generator; the same seed gives the same sequence.</summary>
    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed last set.</summary>
    public int Seed { get; private set; }

    /// <summary>Numbers drawn since the seed was last set; two runs that draw a different number of them have parted.</summary>
    public long DrawCount { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        DrawCount = 0;
    }

    /// <summary>An integer in [min, maxExclusive); min itself when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        DrawCount++;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            DrawCount++;
            return _random.Next(0, UNIT_STEPS + 1) / (float)UNIT_STEPS;
        }
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly spread.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point inside (or on) the unit circle, uniformly spread.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A random direction of length 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float length = p.Length();
                if (length > 1e-4f)
                {
                    return p / length;
                }
            }
        }
    }
}
