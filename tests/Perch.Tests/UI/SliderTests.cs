/*
 * Checks how a slider turns its value into a fill rectangle and a drag into a value. The bar is
 * 200 units wide and centred on a 540-pixel screen at scale 1, so it runs from x = 170 to x = 370
 * in both tests.
 */
using System.Numerics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

public class SliderTests
{
    /// <summary>
    /// A value of 0.25 fills 50 of 200 pixels: from the left it starts at 170, from the right at
    /// 370 - 50 = 320. Values outside 0 to 1 are clamped before they are stored.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 170f, 50f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 320f, 50f)]
    [InlineData(SliderDirection.LeftToRight, 2f, 170f, 200f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 170f, 0f)]
    public void Fill_Spans_The_Value_Fraction_From_Its_Start_Edge(SliderDirection direction, float value, float x, float width)
    {
        var scene = new UIScene();
        RectTransform rect = scene.Element("Bar", Vector2.Zero, new Vector2(200, 20));
        Slider slider = rect.SceneObject.AddComponent<Slider>();
        RectTransform fill = scene.Element("Fill", Vector2.Zero, Vector2.Zero, parent: rect);
        slider.FillRect = fill;
        slider.Direction = direction;
        float? reported = null;
        // Subscribed before the value is set, so that the change is caught.
        slider.OnValueChanged += v => reported = v;

        slider.Value = value;
        scene.Engine.RunFrames(1);

        Assert.Equal(Math.Clamp(value, 0f, 1f), slider.Value);
        // The event carries the clamped value. -1 is clamped to 0, which the slider already had,
        // so nothing is reported.
        Assert.Equal(value > 0f ? slider.Value : null, reported);
        Assert.True(fill.TryGetScreenRect(out PixelRect r));
        Assert.Equal(x, r.X, 3);
        Assert.Equal(width, r.Width, 3);
    }

    [Fact]
    public void Interactable_Slider_Follows_The_Drag()
    {
        var scene = new UIScene();
        RectTransform rect = scene.Element("Volume", Vector2.Zero, new Vector2(200, 20));
        rect.SceneObject.AddComponent<Image>();
        Slider slider = rect.SceneObject.AddComponent<Slider>();
        slider.Interactable = true;
        scene.Engine.RunFrames(1);

        // The press alone sets the value: 50 left of the centre is 50 from the left edge, and 50 /
        // 200 = 0.25.
        scene.Input.HoldTouch(0, UIScene.Center(-50, 0));
        scene.Engine.RunFrames(1);
        Assert.Equal(0.25f, slider.Value, 3);
        // The finger is now far beyond the bar's right end, but the drag still belongs to the
        // slider and its value stops at 1.
        scene.Input.HoldTouch(0, UIScene.Center(400, 0));
        scene.Engine.RunFrames(1);
        Assert.Equal(1f, slider.Value, 3);
    }
}
