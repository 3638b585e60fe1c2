namespace Perch.UI;

/// <summary>How an image shows only part of itself (health bars, timers).</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A horizontal part, <see cref="Image.FillAmount"/> of the width.</summary>
    Horizontal,

    /// <summary>A vertical part, <see cref="Image.FillAmount"/> of the height.</summary>
    Vertical,
}
