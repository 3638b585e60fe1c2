/*
 * Runs a headless UI scene through scripted frames and requires that a settled frame allocates no
 * managed memory on the test thread. The scene combines text, images, a slider, a button and a
 * joystick, and one local function drives them all. Warm-up frames come first, then measured ones,
 * and closing asserts show that input and drawing really took place.
 */
using System.Numerics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

[Collection(SteadyAllocationCollection.NAME)]
public class UIAllocationTests
{
    [Fact]
    public void Steady_Frames_With_Drags_Clicks_And_Drawing_Allocate_Nothing()
    {
        var scene = new UIScene();
        Button button = scene.Button<Button>("Button", new Vector2(0, 300), new Vector2(120, 60));
        int clicks = 0;
        button.OnClick += () => clicks++;
        Text caption = scene.Element("Caption", new Vector2(0, 400), new Vector2(300, 60)).SceneObject.AddComponent<Text>();
        caption.Value = "LEVEL 12 of the park";
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
        caption.OutlineColor = Color.Black;
        caption.OutlineWidth = 3f;
        Text prompt = scene.Element("Prompt", new Vector2(0, -300), new Vector2(300, 60)).SceneObject.AddComponent<Text>();
        prompt.Value = "Tap to start";
        prompt.SceneObject.AddComponent<Pulse>();
        RectTransform barRect = scene.Element("Bar", new Vector2(0, 200), new Vector2(200, 20));
        barRect.SceneObject.AddComponent<Image>().CornerRadius = 4;
        Slider bar = barRect.SceneObject.AddComponent<Slider>();
        RectTransform fill = scene.Element("Fill", Vector2.Zero, Vector2.Zero, parent: barRect);
        fill.SceneObject.AddComponent<Image>();
        bar.FillRect = fill;
        RectTransform area = scene.Element("Area", Vector2.Zero, Vector2.Zero);
        // The area covers the lower 40% of the canvas, 384 of 960 pixels. Finger 0 circles between
        // y 90 and 210, inside it, while the button sits at y 780.
        area.SetAnchors(Vector2.Zero, new Vector2(1f, 0.4f));
        Joystick stick = area.SceneObject.AddComponent<Joystick>();
        RectTransform knob = scene.Element("Knob", Vector2.Zero, new Vector2(50, 50), parent: area);
        knob.SceneObject.AddComponent<Image>();
        stick.Knob = knob;

        float axes = 0f;
        void Frame(int i)
        {
            // Finger 0 drags the stick in circles; finger 1 taps the button every 10 frames.
            scene.Input.HoldTouch(0, new Vector2(200 + 60 * MathF.Cos(i * 0.1f), 150 + 60 * MathF.Sin(i * 0.1f)));
            // The finger goes down on frames 0, 10, 20 and so on, and lifts on the next frame, so
            // each press can complete as a click.
            if (i % 10 == 0)
            {
                scene.Input.HoldTouch(1, UIScene.Center(0, 300));
            }
            else
            {
                scene.Input.ReleaseTouch(1);
            }

            bar.Value = (i % 100) / 100f;
            scene.Engine.RunFrames(1);
            axes += stick.Horizontal;
            _ = scene.UI.IsPointerOverUI(1);
        }

        // First-use allocations such as lazy setup and buffer growth land in these 120 frames,
        // before counting starts.
        for (int i = 0; i < 120; i++)
        {
            Frame(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 220; i++)
        {
            Frame(i);
        }

        // Taken before the asserts, so their own allocations stay out of the total.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Frames 0 to 219 hold 22 presses, so two may go missing.
        Assert.True(clicks >= 20);
        Assert.NotEqual(0f, axes);
        Assert.True(scene.Engine.GetSystem<RenderSystem>().Frame.UI.Commands.Count >= 8);
    }
}
