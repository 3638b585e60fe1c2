namespace Perch.Audio;

/// <summary>One note of a layer's sequence: start offset and length in seconds, pitch in hertz (0 for a rest).</summary>
internal readonly record struct SynthNote(float StartSeconds, float Seconds, float Frequency);
