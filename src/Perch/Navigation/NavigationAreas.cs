using System.Text.Json;

namespace Perch.Navigation;

/// <summary>The project's navigation section: named areas (index = place in the list) and the agent the bake is for.</summary>
/// <remarks>Read from the "navigationAreas" object of content/project.json; a missing or malformed key keeps its default.</remarks>
public sealed class NavigationAreas
{
    private readonly List<string> _names = new();

    /// <summary>The agent and grid settings of every bake.</summary>
    public NavBakeSettings Bake { get; private init; } = new();

    /// <summary>The area names in index order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Reads the section; an empty or absent one gives one "Walkable" area and the default agent.</summary>
    public static NavigationAreas FromJson(JsonElement section)
    {
        var defaults = new NavBakeSettings();
        if (section.ValueKind != JsonValueKind.Object)
        {
            var empty = new NavigationAreas();
            empty._names.Add("Walkable");
            return empty;
        }

        var areas = new NavigationAreas
        {
            Bake = new NavBakeSettings
            {
                AgentRadius = Number(section, "agentRadius", defaults.AgentRadius),
                StepHeight = Number(section, "stepHeight", defaults.StepHeight),
                MaxSlopeDegrees = Number(section, "maxSlopeDegrees", defaults.MaxSlopeDegrees),
                CellSize = Number(section, "cellSize", defaults.CellSize),
            },
        };
        if (section.TryGetProperty("areas", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement area in list.EnumerateArray())
            {
                if (area.ValueKind == JsonValueKind.Object && area.TryGetProperty("name", out JsonElement name)
                    && name.ValueKind == JsonValueKind.String)
                {
                    areas._names.Add(name.GetString()!);
                }
            }
        }

        return areas;
    }

    /// <summary>The index of the area called <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name) => _names.IndexOf(name);

    private static float Number(JsonElement section, string key, float fallback) =>
        section.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Number
            && value.TryGetSingle(out float number) && float.IsFinite(number) && number > 0f
            ? number
            : fallback;
}
