/*
 * Checks that Button.Press clicks only when the object is active and the button is both enabled
 * and interactable. The first row has all three on; each other row turns off just one, so a
 * condition that is ignored fails its own row.
 */
using Perch.Core;
using Perch.UI;

namespace Perch.Tests.UI;

public sealed class ButtonPressTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { Device = new HeadlessDevice() });

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Press_Clicks_Only_An_Active_Enabled_Interactable_Button(bool active, bool enabled, bool interactable, bool clicks)
    {
        _engine.Scenes.CreateScene("Menu");
        SceneObject o = _engine.CreateObject("Button");
        o.AddComponent<Image>();
        Button button = o.AddComponent<Button>();
        int clicked = 0;
        button.OnClick += () => clicked++;
        button.Interactable = interactable;
        button.Enabled = enabled;
        o.SetActive(active);

        // The return value and the handler must agree: true with exactly one call, or false with
        // none.
        Assert.Equal(clicks, button.Press());
        Assert.Equal(clicks ? 1 : 0, clicked);
    }
}
