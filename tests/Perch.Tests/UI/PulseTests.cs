/*
 * Checks that a pulse swings an element's scale and its text's alpha around their rest values, in
 * real time, and restores them when disabled. Prompt builds a text with a rest scale of 2 and a
 * rest alpha of 0.8, values that differ from 1 so that a pulse which overwrote them instead of
 * multiplying would fail.
 */
using System.Numerics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

public class PulseTests
{
    private static (UIScene Scene, Pulse Pulse, Text Text) Prompt()
    {
        var scene = new UIScene();
        RectTransform rect = scene.Element("Prompt", Vector2.Zero, new Vector2(300, 60));
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = "Tap to start";
        text.Color = new Color(1f, 1f, 1f, 0.8f);
        rect.Transform.LocalScale = new Vector3(2f);
        Pulse pulse = rect.SceneObject.AddComponent<Pulse>();
        pulse.PeriodSeconds = 1f;
        pulse.ScaleAmount = 0.1f;
        pulse.MinAlpha = 0.5f;
        return (scene, pulse, text);
    }

    /// <summary>
    /// A time scale of 0 stands for a paused game, in which the pulse must keep moving.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Pulse_Swells_And_Brightens_In_Real_Time_Whatever_The_Time_Scale(float timeScale)
    {
        (UIScene scene, Pulse pulse, Text text) = Prompt();
        scene.Engine.Time.TimeScale = timeScale;
        scene.Engine.RunFrames(1);
        float start = pulse.Amount;
        Assert.True(start < 0.05f);
        // At the bottom of the pulse the alpha is the rest value times MinAlpha: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, text.Color.A, 1);

        // Half a period of real time: the top of the pulse.
        while (scene.Engine.Time.UnscaledTime < 0.5f)
        {
            scene.Engine.RunFrames(1);
        }

        Assert.True(pulse.Amount > 0.95f, "amount " + pulse.Amount);
        Assert.Equal(2f * (1f + 0.1f * pulse.Amount), pulse.Transform.LocalScale.X, 4);
        Assert.Equal(0.8f * (0.5f + 0.5f * pulse.Amount), text.Color.A, 4);
        Assert.Equal((1f, 1f, 1f), (text.Color.R, text.Color.G, text.Color.B));
    }

    [Fact]
    public void Disabled_Pulse_Puts_Back_The_Rest_Scale_And_Colour()
    {
        (UIScene scene, Pulse pulse, Text text) = Prompt();
        // Moves the pulse away from its rest state, so that the restore below has something to
        // undo.
        scene.Engine.RunFrames(20);
        Assert.NotEqual(new Vector3(2f), pulse.Transform.LocalScale);

        pulse.Enabled = false;

        Assert.Equal(new Vector3(2f), pulse.Transform.LocalScale);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), text.Color);
        // Later frames must not start the pulse again.
        scene.Engine.RunFrames(5);
        Assert.Equal(new Vector3(2f), pulse.Transform.LocalScale);
    }
}
