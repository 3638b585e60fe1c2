namespace Perch.Animation;

/// <summary>
/// One curve of a clip and the binding it drives; the curve's time is seconds from the clip's start.
/// </summary>
/// <param name="Binding">The transform path and property the curve writes.</param>
/// <param name="Curve">Value over clip time in seconds.</param>
public sealed record AnimationClipCurve(AnimationBinding Binding, AnimationCurve Curve);
