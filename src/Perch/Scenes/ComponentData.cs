using System.Text.Json;

namespace Perch.Scenes;

/// <summary>One component entry of an object: its type as written and its field values in file order.</summary>
internal sealed class ComponentData
{
    public ComponentData(string typeName, IReadOnlyList<KeyValuePair<string, JsonElement>> fields)
    {
        TypeName = typeName;
        Fields = fields;
    }

    /// <summary>Short class name, or full name where the short one is ambiguous.</summary>
    public string TypeName { get; }

    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; }
}
