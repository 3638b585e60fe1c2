using System.Numerics;

namespace Perch.Scenes;

/// <summary>
/// One object of a scene or template file. Unset (null) values mean "the default", or, on a template
/// instance, "what the template says".
/// </summary>
internal sealed record ObjectData
{
    /// <summary>Path of names from the file's top level ("Player/Head"), for errors and references.</summary>
    public required string Path { get; init; }

    public string? Name { get; init; }

    /// <summary>File-wide id that references can use ("@player"), or null.</summary>
    public string? Id { get; init; }

    public string? Tag { get; init; }

    /// <summary>Layer as written: a name from the project settings, or a number 0..31.</summary>
    public string? Layer { get; init; }

    public bool? Active { get; init; }

    public Vector3? Position { get; init; }

    /// <summary>Added to the position, whatever position an instance writes: how far a template stands off its ground.</summary>
    public Vector3? Offset { get; init; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>Content path of the template this object instances, or null.</summary>
    public string? TemplatePath { get; init; }

    public required IReadOnlyList<ComponentData> Components { get; init; }

    public required IReadOnlyList<ObjectData> Children { get; init; }

    /// <summary>On a template instance: changes to objects inside the template, each with the full path "Instance/Inside/Template".</summary>
    public required IReadOnlyList<ObjectData> ChildOverrides { get; init; }
}
