namespace Perch.Scenes;

/// <summary>A compiled scene or template file: its top-level objects and the scope their references use.</summary>
/// <param name="Path">The file's content path.</param>
/// <param name="Scope">The scope its references resolve in.</param>
/// <param name="Roots">The top-level objects that will be built.</param>
/// <param name="Problems">
/// Contained errors, one log line each: objects left out because their template does not load, and asset fields
/// left empty because their file does not load. The rest of the file builds.
/// </param>
internal sealed record CompiledFile(string Path, FileScope Scope, IReadOnlyList<NodePlan> Roots, IReadOnlyList<string> Problems);
