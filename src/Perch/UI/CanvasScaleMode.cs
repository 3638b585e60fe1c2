namespace Perch.UI;

/// <summary>How a screen canvas picks its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor, whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so the reference resolution fills the screen, matching its width, height or a blend.</summary>
    ScaleWithScreenSize,
}
