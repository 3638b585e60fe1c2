namespace Perch.Audio;

/// <summary>The wave shape of one synth layer.</summary>
internal enum SynthWave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
