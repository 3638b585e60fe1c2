using System.Numerics;

namespace Perch.Scenes;

/// <summary>
/// One object of a compiled scene or template: every value checked, templates expanded, overrides applied.
/// Immutable; shared between all instances of a template.
/// </summary>
internal sealed record NodePlan
{
    public required string Name { get; init; }

    public string Tag { get; init; } = "Untagged";

    public int Layer { get; init; }

    /// <summary>False while the layer is the parent's: a child without a layer of its own follows its parent's.</summary>
    public bool LayerWritten { get; init; }

    public bool Active { get; init; } = true;

    public Vector3 Position { get; init; }

    /// <summary>Added to <see cref="Position"/> when built: a template's own standing height above its ground.</summary>
    public Vector3 Offset { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    public required IReadOnlyList<ComponentPlan> Components { get; init; }

    public required IReadOnlyList<NodePlan> Children { get; init; }

    /// <summary>On a template's root: each built instance gets its own names and ids for these templates' references.</summary>
    public IReadOnlyList<FileScope> OpensScopes { get; init; } = [];

    /// <summary>The names and ids under which references of each file find this object.</summary>
    public IReadOnlyList<ScopeEntry> Registrations { get; init; } = [];

    /// <summary>Object path in the file that declared it, for errors.</summary>
    public required string SourcePath { get; init; }
}

/// <summary>A compiled component: its type, the checked field values in file order, and whether it starts enabled.</summary>
internal sealed record ComponentPlan(Type Type, string WrittenName, IReadOnlyList<KeyValuePair<DesignerMember, ValuePlan>> Fields, bool Enabled = true);

/// <summary>How references written in <see cref="Scope"/>'s file find an object: as a top-level name and/or an id.</summary>
internal sealed record ScopeEntry(FileScope Scope, string? TopLevelName, string? Id);
