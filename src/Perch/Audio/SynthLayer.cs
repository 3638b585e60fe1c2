namespace Perch.Audio;

/// <summary>One voice of a synth recipe: a wave, its pitch or notes, its envelope, filter and repeats.</summary>
internal sealed class SynthLayer
{
    public SynthWave Wave { get; init; }

    public float StartSeconds { get; init; }

    public float Seconds { get; init; }

    public float Frequency { get; init; }

    /// <summary>Pitch at the end of each note (an exponential glide); 0 keeps <see cref="Frequency"/>.</summary>
    public float ToFrequency { get; init; }

    public float Volume { get; init; } = 1f;

    public float AttackSeconds { get; init; }

    /// <summary>Time constant of the exponential decay after the attack; 0 holds the level.</summary>
    public float DecaySeconds { get; init; }

    public float ReleaseSeconds { get; init; }

    /// <summary>Cut-off of a one-pole low-pass filter in hertz; 0 leaves the wave as it is.</summary>
    public float LowpassHertz { get; init; }

    /// <summary>Amplitudes of the partials 1, 2, 3 ... (sine only); empty means the pure tone.</summary>
    public float[] Harmonics { get; init; } = [];

    /// <summary>The notes, offsets from the layer's start; one note of <see cref="Seconds"/> when no sequence is given.</summary>
    public SynthNote[] Notes { get; init; } = [];

    public int Repeat { get; init; } = 1;

    /// <summary>Seconds between repeats; the length of the notes when not given.</summary>
    public float EverySeconds { get; init; }

    /// <summary>Seconds from the layer's start to the end of its last repeat.</summary>
    public float EndSeconds
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < Notes.Length; i++)
            {
                end = MathF.Max(end, Notes[i].StartSeconds + Notes[i].Seconds);
            }

            return StartSeconds + (Repeat - 1) * EverySeconds + end;
        }
    }
}
