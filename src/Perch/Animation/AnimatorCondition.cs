namespace Perch.Animation;

/// <summary>
/// A test on one boolean parameter of an animator: it holds when the parameter equals <paramref name="Value"/>.
/// </summary>
/// <param name="Parameter">Name of a parameter declared by the controller.</param>
/// <param name="Value">The value the parameter must have.</param>
public sealed record AnimatorCondition(string Parameter, bool Value);
