namespace Perch.Diagnostics;

/// <summary>Frame durations in milliseconds: median, 95th and 99th percentile, and the longest.</summary>
public readonly record struct FrameTimeSummary(double Median, double P95, double P99, double Max);
