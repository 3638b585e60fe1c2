namespace Vornel.Engine;

/// <summary>How <see cref="CharacterHelper.CalculateDirection"/> probes the ground ahead of a character.</summary>
/// <remarks>A plain record for designer data; every field is 0 until set.</remarks>
public sealed record CalculateDirectionSettings
{
    /// <summary>The fan has this many probes plus one.</summary>
    public int RaysCount { get; set; }

    /// <summary>Bit mask of the layers whose colliders count as ground.</summary>
    public int Layers { get; set; }

    /// <summary>Half-width of the fan in degrees: probes from minus to plus this around the wanted heading.</summary>
    public float PlusMinusAngle { get; set; }

    /// <summary>Height above the character's position from which the probes are cast, in metres.</summary>
    public float RaycastingPositionY { get; set; }

    /// <summary>How far ahead along a probe's direction the probe is cast, in metres.</summary>
    public float RaycastingRadius { get; set; }

    /// <summary>How far down a probe looks for ground, in metres.</summary>
    public float RaycastingDepth { get; set; }
}
