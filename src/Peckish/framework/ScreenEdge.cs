using System.Numerics;

namespace Peckish.Framework;

/// <summary>Whether a projected point lies off the screen, with a margin on every side.</summary>
public static class ScreenEdge
{
    /// <summary>Pixels along each edge that already count as off screen.</summary>
    public const float MARGIN_PIXELS = 10f;

    /// <summary>
    /// True when the point (pixels from the lower-left corner) is on or beyond the margin line of any edge.
    /// Only x and y count; a point behind the camera is judged by its projected x and y.
    /// </summary>
    public static bool IsOffScreen(Vector3 screenPoint, int screenWidth, int screenHeight) =>
        screenPoint.X <= MARGIN_PIXELS
        || screenPoint.Y <= MARGIN_PIXELS
        || screenPoint.X >= screenWidth - MARGIN_PIXELS
        || screenPoint.Y >= screenHeight - MARGIN_PIXELS;
}
