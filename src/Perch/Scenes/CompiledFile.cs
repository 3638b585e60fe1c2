namespace Perch.Scenes;

/// <summary>A compiled scene or template file: its top-level objects and the scope their references use.</summary>
internal sealed record CompiledFile(string Path, FileScope Scope, IReadOnlyList<NodePlan> Roots);
