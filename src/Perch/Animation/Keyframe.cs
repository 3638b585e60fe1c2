namespace Perch.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side of it.
/// </summary>
/// <param name="Time">Time of the key, in the curve's own units (seconds in clips, a fraction elsewhere).</param>
/// <param name="Value">Value of the curve at <paramref name="Time"/>.</param>
/// <param name="InTangent">Slope (value per time unit) arriving at the key from the left.</param>
/// <param name="OutTangent">Slope (value per time unit) leaving the key to the right.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
