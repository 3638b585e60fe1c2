namespace Perch.Scenes;

/// <summary>
/// A value that does not fit its field. Carries the problem and where inside the value it is
/// ("[2].volume"); the caller adds file, object, component and field.
/// </summary>
internal sealed class DesignerValueException : Exception
{
    public DesignerValueException(string problem)
        : this("", problem)
    {
    }

    private DesignerValueException(string location, string problem)
        : base(location.Length == 0 ? problem : "at " + location + ": " + problem)
    {
        Location = location;
        Problem = problem;
    }

    /// <summary>Where inside the field's value, or empty for the value itself.</summary>
    public string Location { get; }

    /// <summary>What was wrong.</summary>
    public string Problem { get; }

    /// <summary>The same problem seen one level further out: an index ("[2]") or a member name ("volume").</summary>
    public DesignerValueException Inside(string step) =>
        new(Location.Length == 0 ? step : Location[0] == '[' ? step + Location : step + "." + Location, Problem);
}
