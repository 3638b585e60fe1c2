namespace Perch.Scenes;

/// <summary>
/// A checked field value, ready to produce the object to assign. Built off the main thread; produces a
/// fresh value each time so that instances of one template never share a list or record.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>Produces the value; <paramref name="scopes"/> resolves references (null outside scenes).</summary>
    public abstract object? Create(BuildScopes? scopes);
}
