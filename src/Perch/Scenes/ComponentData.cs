using System.Text.Json;

namespace Perch.Scenes;

/// <summary>One component entry of an object: its type as written, its field values in file order, and its
/// <c>enabled</c> key (null when not written).</summary>
internal sealed class ComponentData
{
    public ComponentData(string typeName, IReadOnlyList<KeyValuePair<string, JsonElement>> fields, bool? enabled = null)
    {
        TypeName = typeName;
        Fields = fields;
        Enabled = enabled;
    }

    /// <summary>Short class name, or full name where the short one is ambiguous.</summary>
    public string TypeName { get; }

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }

    public bool? Enabled { get; }
}
