namespace Perch.Scenes;

/// <summary>
/// Marks a static, parameterless method that runs once per engine after the first scene of the run has
/// loaded, before any component runs its before-first-frame step.
/// </summary>
/// <remarks>
/// Methods are found once per process by scanning the loaded assemblies; each engine runs every
/// marked method once, in a stable order (assembly name, type name, method name). A method that
/// throws is logged and the others still run.
/// </remarks>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class AfterFirstSceneLoadAttribute : Attribute
{
}
