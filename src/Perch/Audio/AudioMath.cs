namespace Perch.Audio;

/// <summary>Decibel and gain conversions used by the mixer and the sources.</summary>
/// <remarks>Pure functions; any thread.</remarks>
public static class AudioMath
{
    /// <summary>The quietest level the mixer knows; at or below it a group is silent.</summary>
    public const float MIN_DECIBELS = -80f;

    /// <summary>The loudest boost a mixer parameter accepts.</summary>
    public const float MAX_DECIBELS = 20f;

    /// <summary>Linear gain for a level in decibels: 0 dB is 1, −6 dB about 0.5, −80 dB and below exactly 0.</summary>
    public static float DecibelsToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= MIN_DECIBELS)
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, MAX_DECIBELS) / 20f);
    }

    /// <summary>Level in decibels for a linear gain: 1 is 0 dB, 0 (or anything below −80 dB) is −80 dB.</summary>
    public static float GainToDecibels(float gain)
    {
        if (float.IsNaN(gain) || gain <= 0f)
        {
            return MIN_DECIBELS;
        }

        return Math.Clamp(20f * MathF.Log10(gain), MIN_DECIBELS, MAX_DECIBELS);
    }

    /// <summary>Clamps a level to the mixer's range (NaN counts as silent).</summary>
    public static float ClampDecibels(float decibels) =>
        float.IsNaN(decibels) ? MIN_DECIBELS : Math.Clamp(decibels, MIN_DECIBELS, MAX_DECIBELS);
}
