using Peckish.UI;

namespace Peckish.Tests.UI;

public class ShapeSpriteTests
{
    private static byte Alpha(byte[] rgba, int size, int x, int y) => rgba[((y * size) + x) * 4 + 3];

    // Pictures are kept between level loads: the same shape and size give the very same pixels, and neither the
    // shape nor the size of another picture can come back from the cache in its place.
    [Fact]
    public void Pictures_Are_Kept_Per_Shape_And_Size()
    {
        byte[] disc = ShapeSprite.Picture(SpriteShape.Disc, 32);
        Assert.Same(disc, ShapeSprite.Picture(SpriteShape.Disc, 32));
        Assert.Equal(32 * 32 * 4, disc.Length);
        Assert.Equal(16 * 16 * 4, ShapeSprite.Picture(SpriteShape.Disc, 16).Length);

        // The disc fills the middle and leaves the corners clear; the star's notch between two top points is clear.
        Assert.Equal(255, Alpha(disc, 32, 16, 16));
        Assert.Equal(0, Alpha(disc, 32, 0, 0));
        byte[] star = ShapeSprite.Picture(SpriteShape.Star, 32);
        Assert.Equal(255, Alpha(star, 32, 16, 16));
        Assert.Equal(0, Alpha(star, 32, 8, 4));
        Assert.NotEqual(disc, star);
    }
}
