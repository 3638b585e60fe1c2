namespace Vornel.LUT;

/// <summary>One named slot of a colour table's template: a channel level (0..255) the colour sets give an output for.</summary>
public sealed record LUTTemplateElement
{
    /// <summary>What the slot stands for ("Shadows", "Highlights"), for designers.</summary>
    public string Name { get; set; } = "";

    /// <summary>The channel level of the slot, 0 (black) to 255 (full).</summary>
    public byte Value { get; set; }
}
