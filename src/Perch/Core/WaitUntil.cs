namespace Perch.Core;

/// <summary>A routine wait that ends in the first routine stage in which the condition is true.</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait; the condition is checked once per frame.</summary>
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    /// <summary>The condition that ends the wait.</summary>
    public Func<bool> Condition { get; }
}
