namespace Perch.Audio;

/// <summary>Decoded samples of a WAV file: interleaved floats in −1..1.</summary>
internal sealed record WavData(float[] Samples, int SampleRate, int Channels);
