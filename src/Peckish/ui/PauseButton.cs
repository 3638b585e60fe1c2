using Perch.Core;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The level's on-screen pause button: a click on the button beside it pauses the game.</summary>
/// <remarks>Sits in the level's own UI, so it comes and goes with the level. Main thread only.</remarks>
public sealed class PauseButton : Component
{
    private Button? _button;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Error("MENUS: " + Name + " has no Button to pause with.");
            return;
        }

        _button.OnClick += OnClick;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_button is not null)
        {
            _button.OnClick -= OnClick;
        }
    }

    private static void OnClick() => MenuService.Instance?.PauseGame();
}
