using System.Numerics;

namespace Peckish.UI;

/// <summary>
/// Where an edge pointer sits and how it turns: the food's screen point clamped into a rectangle inset from the
/// screen edges, and the angle from that point back to the pointer.
/// </summary>
public static class PointerPlacement
{
    /// <summary>Pixels between the screen edges and the rectangle the pointers run along.</summary>
    public const float INSET_PIXELS = 100f;

    private const float RADIANS_TO_DEGREES = 57.29578f;

    /// <summary>The point of the inset rectangle nearest to <paramref name="screenPoint"/> (pixels from the lower left).</summary>
    public static Vector2 ClampToInset(Vector2 screenPoint, float screenWidth, float screenHeight)
    {
        float cx = MathF.Max(screenPoint.X, INSET_PIXELS);
        if (cx >= screenWidth - INSET_PIXELS)
        {
            cx = screenWidth - INSET_PIXELS;
        }

        float cy = MathF.Max(screenPoint.Y, INSET_PIXELS);
        if (cy >= screenHeight - INSET_PIXELS)
        {
            cy = screenHeight - INSET_PIXELS;
        }

        return new Vector2(cx, cy);
    }

    /// <summary>The angle of <paramref name="direction"/> in degrees, −180..180, counter-clockwise from +x (0 for a zero vector).</summary>
    public static float GetAngleFromVectorFloat(Vector2 direction) =>
        MathF.Atan2(direction.Y, direction.X) * RADIANS_TO_DEGREES;

    /// <summary>
    /// A screen point the pointer can follow for a point behind the camera. The projection runs through the eye,
    /// which mirrors such a point about the screen centre (a food behind a downward-looking camera shows up above
    /// the top edge), so it is mirrored back; one that then lands inside the inset rectangle is pushed out along
    /// its direction from the centre, so the arrow still sits on the edge it should. Points in front pass as they are.
    /// </summary>
    public static Vector3 FaceBehindCamera(Vector3 screenPoint, float screenWidth, float screenHeight)
    {
        if (screenPoint.Z >= 0f)
        {
            return screenPoint;
        }

        var centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        Vector2 offset = centre - new Vector2(screenPoint.X, screenPoint.Y);

        // Straight behind the eye there is no direction left; behind a following camera is below the picture.
        if (offset.LengthSquared() < 1e-6f)
        {
            offset = new Vector2(0f, -1f);
        }

        // Scale the offset so the point reaches at least the screen edge on its dominant axis.
        float halfWidth = MathF.Max(centre.X, 1f);
        float halfHeight = MathF.Max(centre.Y, 1f);
        float reach = MathF.Max(MathF.Abs(offset.X) / halfWidth, MathF.Abs(offset.Y) / halfHeight);
        if (reach < 1f)
        {
            offset /= reach;
        }

        Vector2 mirrored = centre + offset;
        return new Vector3(mirrored.X, mirrored.Y, screenPoint.Z);
    }
}
