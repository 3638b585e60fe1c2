namespace Perch.Diagnostics;

/// <summary>A per-frame count: its mean and its largest value.</summary>
public readonly record struct CountSummary(double Mean, long Max);
