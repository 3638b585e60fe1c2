using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Providers;

/// <summary>
/// Plays a click on the audio service's effects channel whenever any button below this object is clicked; the
/// buttons are gathered once, hidden ones included, before the first frame.
/// </summary>
/// <remarks>Placed on the UI canvas so every screen's buttons click alike; buttons made later are heard once handed to <see cref="Listen"/>.</remarks>
public sealed class ButtonClickCue : Component
{
    /// <summary>Played once per click.</summary>
    [Designer]
    public AudioServiceData click = new();

    private readonly List<Button> _buttons = new();
    private Action? _onClick;

    /// <summary>Number of buttons this cue listens to.</summary>
    public int ButtonCount => _buttons.Count;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _onClick = OnClick;
        SceneObject.GetComponentsInChildren(_buttons, includeInactive: true);
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].OnClick += _onClick;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_onClick is null)
        {
            return;
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].OnClick -= _onClick;
        }

        _buttons.Clear();
    }

    /// <summary>Makes a button made after the start (an entry of a list built in code) click too.</summary>
    public void Listen(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _onClick ??= OnClick;

        // Lists are rebuilt each time they open; their old entries are gone by now.
        _buttons.RemoveAll(b => !b.IsAlive());
        _buttons.Add(button);
        button.OnClick += _onClick;
    }

    private void OnClick() => Services.Audio.PlayFX(click);
}
