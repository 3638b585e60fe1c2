namespace Perch.Rendering;

/// <summary>What the backend sent to the GPU for one presented frame.</summary>
/// <param name="DrawCalls">Draw calls: one per mesh or batch sent, one for the UI overlay when it has anything.</param>
/// <param name="Triangles">Triangles in those draws (the UI overlay not counted).</param>
public readonly record struct RenderCounters(int DrawCalls, long Triangles);
