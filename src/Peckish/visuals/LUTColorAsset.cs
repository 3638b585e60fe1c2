using Perch.Rendering;

namespace Vornel.LUT;

/// <summary>
/// One colour set of a table: for each slot of the template, in the template's order, what a surface at the
/// slot's level becomes (red from its red level, green from its green, blue from its blue).
/// </summary>
public sealed class LUTColorAsset
{
    /// <summary>One colour per template slot; alpha is not used.</summary>
    public Color[] Values = [];
}
