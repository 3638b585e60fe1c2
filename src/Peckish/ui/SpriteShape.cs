namespace Peckish.UI;

/// <summary>Pictures <see cref="ShapeSprite"/> can draw.</summary>
public enum SpriteShape
{
    /// <summary>A filled circle.</summary>
    Disc,

    /// <summary>A five-pointed star, point up.</summary>
    Star,

    /// <summary>A round badge with a tip on its left (local −x) side: an arrow that points left.</summary>
    Pin,
}
