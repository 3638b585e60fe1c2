/*
 * Checks the step from anchors, pivot, position and size in canvas units to a rectangle in screen
 * pixels. Each test builds a scene for one window size, places elements, runs a frame so that the
 * canvas scale and the layout are worked out, and reads the result through TryGetScreenRect.
 * Rectangles are given by their lower left corner, with Y pointing up. The reference size is 540 x
 * 960, where the scale is 1.
 */
using System.Numerics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The match value blends the two window ratios: 0 takes the width, 1 the height, and 0.5 their
    /// geometric mean. For 1920 x 1080 the ratios are 3.556 and 1.125, and the root of their
    /// product is 2. In the top-left row the upper edge is then 1080 - 10 * 2 = 1060, and a height
    /// of 50 * 2 puts the lower edge at 960. With stretched anchors the size is added to the span
    /// between them, so -20 leaves a margin of 10 units on each side.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float[], float[]> Rows => new()
    {
        // name, screen w, h, match, expected scale, element (anchorMin xy, anchorMax xy, pivot xy, pos xy, sizeDelta xy), expected pixels (x, y, w, h)
        { "reference size, centred", 540, 960, 0.5f, 1f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [220, 455, 100, 50] },
        { "double size, centred", 1080, 1920, 0.5f, 2f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [440, 910, 200, 100] },
        { "landscape blend, top-left", 1920, 1080, 0.5f, 2f, [0, 1, 0, 1, 0, 1, 10, -10, 100, 50], [20, 960, 200, 100] },
        { "landscape by width", 1920, 1080, 0f, 1920f / 540f, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 54, 54], [864, 444, 192, 192] },
        { "stretch with margins", 540, 960, 0.5f, 1f, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [10, 10, 520, 940] },
        { "square by height, stretch", 1080, 1080, 1f, 1.125f, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [11.25f, 11.25f, 1057.5f, 1057.5f] },
        { "bottom-right corner", 540, 960, 0.5f, 1f, [1, 0, 1, 0, 1, 0, -5, 5, 40, 20], [495, 5, 40, 20] },
        { "top stretch bar", 720, 1280, 0f, 720f / 540f, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 90], [0, 1160, 720, 120] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Element_Lands_On_The_Expected_Pixels_For_Window_Size_And_Scale(string name, int width, int height, float match, float scale, float[] e, float[] expected)
    {
        var scene = new UIScene(width, height, match);
        // The element starts with no size or offset; the row's ten numbers below fill in its whole
        // layout.
        RectTransform rect = scene.Element(name, Vector2.Zero, Vector2.Zero);
        rect.SetAnchors(new Vector2(e[0], e[1]), new Vector2(e[2], e[3]));
        rect.Pivot = new Vector2(e[4], e[5]);
        rect.AnchoredPosition = new Vector2(e[6], e[7]);
        rect.SizeDelta = new Vector2(e[8], e[9]);
        scene.Engine.RunFrames(1);

        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        Assert.True(rect.TryGetScreenRect(out PixelRect r));
        AssertRect(expected, r);
    }

    [Fact]
    public void Constant_Pixel_Size_Uses_Its_Fixed_Factor_At_Any_Window_Size()
    {
        var scene = new UIScene(800, 600);
        scene.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scene.Canvas.ConstantScaleFactor = 1.5f;
        RectTransform rect = scene.Element("Corner", new Vector2(-5, 5), new Vector2(40, 20), anchor: new Vector2(1, 0), pivot: new Vector2(1, 0));
        scene.Engine.RunFrames(1);

        Assert.Equal(1.5f, scene.Canvas.ScaleFactor);
        Assert.True(rect.TryGetScreenRect(out PixelRect r));
        // The anchor and pivot are the lower right corner, so the right edge is 800 - 5 * 1.5 =
        // 792.5, and the width of 40 * 1.5 = 60 puts the left edge at 732.5.
        AssertRect([732.5f, 7.5f, 60, 30], r);
    }

    [Fact]
    public void Window_Resize_Keeps_Anchored_Position_And_Moves_The_Element_With_Its_Anchor()
    {
        var scene = new UIScene(540, 960);
        RectTransform rect = scene.Element("TopRight", new Vector2(-20, -20), new Vector2(100, 100), anchor: Vector2.One, pivot: Vector2.One);
        scene.Engine.RunFrames(1);
        Assert.True(rect.TryGetScreenRect(out PixelRect before));
        // Both upper edges lie 20 units in from the window: 540 - 20 - 100 = 420 and 960 - 20 -
        // 100 = 840.
        AssertRect([420, 840, 100, 100], before);

        // Doubling both sides doubles the scale, so the same anchored position now means 40 pixels
        // and the size 200: 1080 - 40 - 200 = 840. The new size is picked up by the next frame.
        scene.Device.ScreenWidth = 1080;
        scene.Device.ScreenHeight = 1920;
        scene.Engine.RunFrames(1);

        Assert.Equal(new Vector2(-20, -20), rect.AnchoredPosition);
        Assert.True(rect.TryGetScreenRect(out PixelRect after));
        AssertRect([840, 1680, 200, 200], after);
    }

    [Fact]
    public void Moving_The_Transform_Directly_Becomes_The_Anchored_Position()
    {
        var scene = new UIScene();
        RectTransform rect = scene.Element("Icon", Vector2.Zero, new Vector2(10, 10), anchor: Vector2.Zero, pivot: new Vector2(0.5f));
        scene.Engine.RunFrames(1);

        // On a screen canvas at scale 1 world positions are pixels.
        rect.Transform.Position = new Vector3(100, 200, 0);

        // The anchor is the canvas's lower left corner, so the anchored position equals the pixel
        // position. It is read before another frame runs; the frame after it shows that layout
        // does not move the element back.
        Assert.Equal(new Vector2(100, 200), rect.AnchoredPosition);
        scene.Engine.RunFrames(1);
        Assert.Equal(new Vector3(100, 200, 0), rect.Transform.Position);
    }

    [Fact]
    public void Child_Lays_Out_In_Its_Parents_Rectangle_And_Follows_Its_Turn_And_Scale()
    {
        var scene = new UIScene();
        RectTransform panel = scene.Element("Panel", Vector2.Zero, new Vector2(200, 100));
        RectTransform child = scene.Element("Child", new Vector2(10, 0), new Vector2(20, 20), parent: panel, anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        scene.Engine.RunFrames(1);
        Assert.True(child.TryGetScreenRect(out PixelRect flat));
        // The panel is centred on (270, 480), so its left edge is at 170 and the child starts 10
        // units further in, at 180.
        AssertRect([180, 470, 20, 20], flat);

        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // No frame runs after the turn, so the rectangle has to be worked out from the current
        // transforms.
        Assert.True(child.TryGetScreenRect(out PixelRect turned));

        // The child's centre was 80 units left of the panel centre; turned a quarter counter-clockwise and doubled it is 160 px below.
        Assert.Equal(270f, turned.Center.X, 3);
        Assert.Equal(480f - 160f, turned.Center.Y, 3);
        // The child is square, so a quarter turn leaves its bounds alone and only the scale of 2
        // shows: 20 * 2 = 40.
        Assert.Equal(40f, turned.Width, 3);
    }

    /// <summary>
    /// Compares x, y, width and height, in that order, to two decimals, which leaves room for float
    /// rounding in the scaled cases.
    /// </summary>
    private static void AssertRect(float[] expected, PixelRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
