namespace Perch.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, on top of every camera; one canvas unit is one pixel times the scale factor.</summary>
    ScreenOverlay,

    /// <summary>In the 3D world (health bars over characters), seen through a camera.</summary>
    WorldSpace,
}
