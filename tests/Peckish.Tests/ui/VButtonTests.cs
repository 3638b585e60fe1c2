/*
 * Checks a button that can hold a click back for clickDelayInS seconds of real time. The
 * constructor builds one button and records the time of each OnClick in _clicks; the tests press
 * it through OnPointerClick and step frames of 0.02 seconds, so a delay of 0.3 lasts about 15
 * frames.
 */
using Perch.Core;
using Perch.UI;
using Vornel.UI.Components;

namespace Peckish.Tests.UI;

public sealed class VButtonTests : IDisposable
{
    private readonly GameWorld _world = new(withLevel: false);
    private readonly PointerEventData _pointer = new();
    private readonly List<float> _clicks = new();
    private readonly VButton _button;

    public VButtonTests()
    {
        SceneObject o = _world.Engine.CreateObject("Next");
        o.AddComponent<Image>();
        _button = o.AddComponent<VButton>();
        // Unscaled time, as the delay also runs while the game is paused.
        _button.OnClick += () => _clicks.Add(_world.Engine.Time.UnscaledTime);
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Without_A_Delay_Clicks_At_Once_As_A_Plain_Button()
    {
        _button.OnPointerClick(_pointer);
        _button.OnPointerClick(_pointer);

        Assert.Equal(2, _clicks.Count);
        Assert.False(_button.IsClickPending);
    }

    /// <summary>
    /// Repeated presses must neither add clicks nor restart the wait. With 2 presses 5 frames apart
    /// the second comes at 0.1 seconds; a restarted wait would click at 0.4, outside the 0.021
    /// allowed, which is one frame plus rounding.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    [InlineData(6, 2)]
    public void With_A_Delay_Clicks_Once_That_Long_After_The_First_Press_However_Many_Presses_Came(int presses, int framesApart)
    {
        _button.clickDelayInS = 0.3f;
        float firstPress = _world.Engine.Time.UnscaledTime;
        for (int i = 0; i < presses; i++)
        {
            _button.OnPointerClick(_pointer);
            _world.Frames(framesApart);
        }

        _world.Frames(30);

        Assert.Single(_clicks);
        Assert.Equal(0.3f, _clicks[0] - firstPress, 0.021f);
    }

    [Fact]
    public void A_Paused_Game_Still_Gets_The_Delayed_Click()
    {
        _button.clickDelayInS = 0.3f;
        _world.Engine.Time.TimeScale = 0f;

        _button.OnPointerClick(_pointer);
        _world.Frames(20);

        Assert.Single(_clicks);
    }

    [Fact]
    public void Button_Made_Non_Interactable_During_The_Delay_Stays_Silent()
    {
        _button.clickDelayInS = 0.3f;
        _button.OnPointerClick(_pointer);
        _world.Frames(5);

        // Five frames are 0.1 seconds, so the click is still pending here; it must come to nothing
        // and not stay pending.
        _button.Interactable = false;
        _world.Frames(20);

        Assert.Empty(_clicks);
        Assert.False(_button.IsClickPending);
    }

    [Fact]
    public void Deactivating_The_Button_During_The_Delay_Drops_The_Click_And_The_Next_Click_Is_Accepted()
    {
        _button.clickDelayInS = 0.3f;
        _button.OnPointerClick(_pointer);
        _world.Frames(5);

        _button.SceneObject.SetActive(false);
        _world.Frames(20);
        Assert.Empty(_clicks);

        _button.SceneObject.SetActive(true);
        // A pending state left over from the dropped click would swallow this press.
        _button.OnPointerClick(_pointer);
        _world.Frames(20);
        Assert.Single(_clicks);
    }
}
