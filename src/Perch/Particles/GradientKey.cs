namespace Perch.Particles;

/// <summary>A colour at a point of a <see cref="ColorGradient"/>; channels are 0..1.</summary>
/// <param name="Time">Position along the gradient, 0..1.</param>
/// <param name="R">Red.</param>
/// <param name="G">Green.</param>
/// <param name="B">Blue.</param>
/// <param name="A">Opacity.</param>
public readonly record struct GradientKey(float Time, float R, float G, float B, float A = 1f);
