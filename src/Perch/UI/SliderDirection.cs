namespace Perch.UI;

/// <summary>Which way a slider's fill grows as its value rises.</summary>
public enum SliderDirection
{
    /// <summary>From the left edge to the right.</summary>
    LeftToRight,

    /// <summary>From the right edge to the left.</summary>
    RightToLeft,

    /// <summary>From the bottom edge up.</summary>
    BottomToTop,

    /// <summary>From the top edge down.</summary>
    TopToBottom,
}
