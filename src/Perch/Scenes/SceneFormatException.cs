namespace Perch.Scenes;

/// <summary>
/// A content error in a scene, template or data-asset file: where it is and what is wrong.
/// </summary>
/// <remarks>
/// Thrown only inside the loading code and caught at its boundary, where the message becomes the one
/// log line for the failed load. Never escapes to game code.
/// </remarks>
internal sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string? objectPath, string? component, string? field, string problem)
        : base(Describe(file, objectPath, component, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    public SceneFormatException(string file, string problem)
        : this(file, null, null, null, problem)
    {
    }

    /// <summary>Content path of the file that holds the error.</summary>
    public string File { get; }

    /// <summary>Path of the object inside the file ("Player/Head"), or null for file-level errors.</summary>
    public string? ObjectPath { get; }

    /// <summary>Component type name as written, or null.</summary>
    public string? Component { get; }

    /// <summary>Field name as written, or null.</summary>
    public string? Field { get; }

    /// <summary>What was wrong, as one clause.</summary>
    public string Problem { get; }

    private static string Describe(string file, string? objectPath, string? component, string? field, string problem)
    {
        var text = new System.Text.StringBuilder("SCENES: ");
        text.Append(file);
        if (objectPath != null)
        {
            text.Append(", object \"").Append(objectPath).Append('"');
        }

        if (component != null)
        {
            text.Append(", component ").Append(component);
        }

        if (field != null)
        {
            text.Append(", field \"").Append(field).Append('"');
        }

        text.Append(": ").Append(problem);
        if (!problem.EndsWith('.'))
        {
            text.Append('.');
        }

        return text.ToString();
    }
}
