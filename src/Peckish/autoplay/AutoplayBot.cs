using System.Numerics;
using Peckish.UI;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;
using Perch.UI;

namespace Peckish.Autoplay;

/// <summary>
/// A bot that plays through the screens the way a player does: it taps the title, presses next on the victory
/// screen and restart on the defeat screen, by holding and lifting a scripted finger over the button's screen
/// rectangle, so every tap goes through the input system, the UI pointer routing and the button's own click.
/// In a level it steers the pigeon with the arrow keys (<see cref="AutoplaySteering"/>).
/// </summary>
/// <remarks>
/// It waits <see cref="ReactionFrames"/> frames after a screen appears before it taps, as a player would, and
/// only taps a button that is active, interactable and on screen. Main thread only; one per engine.
/// </remarks>
public sealed class AutoplayBot : EngineSystem
{
    private readonly AutoplaySteering _steering = new();
    private ScriptedInput? _script;
    private Button? _target;
    private int _seenFrames;
    private bool _isFingerDown;

    /// <summary>Frames to wait after a screen appears before tapping it.</summary>
    public int ReactionFrames { get; set; } = 30;

    /// <summary>True once the bot drives the input.</summary>
    public bool IsDriving => _script is not null;

    /// <summary>Taps made so far.</summary>
    public int TapCount { get; private set; }

    /// <summary>Starts driving <paramref name="script"/>, which must be the input system's script.</summary>
    public void Begin(ScriptedInput script)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
    }

    /// <inheritdoc />
    protected override void OnEndFrame()
    {
        if (_script is null)
        {
            return;
        }

        _steering.Step(Engine, _script);

        // A finger put down last frame is lifted now, so the tap ends (and clicks) in the next frame.
        if (_isFingerDown)
        {
            _script.ReleaseTouch(0);
            _isFingerDown = false;
            return;
        }

        Button? wanted = FindButtonToPress();
        if (!ReferenceEquals(wanted, _target))
        {
            _target = wanted;
            _seenFrames = 0;
        }

        if (_target is null || ++_seenFrames < ReactionFrames)
        {
            return;
        }

        RectTransform? rect = _target.GetComponent<RectTransform>();
        if (rect is not null && rect.TryGetScreenRect(out PixelRect screenRect))
        {
            Vector2 centre = screenRect.Center;
            _script.HoldTouch(0, centre);
            _isFingerDown = true;
            TapCount++;
            _seenFrames = 0;
        }
    }

    private static Button? FindButtonToPress()
    {
        IUIController? ui = UIController.Instance;
        if (ui is null || IsCovered(ui))
        {
            return null;
        }

        if (ui.Victory.IsAlive() && ui.Victory.SceneObject.ActiveInHierarchy)
        {
            return Pressable(ui.Victory.nextButton);
        }

        if (ui.Defeat.IsAlive() && ui.Defeat.SceneObject.ActiveInHierarchy)
        {
            return Pressable(ui.Defeat.restartButton);
        }

        // A level that could not be built: the bot plays on with the next one, as a player would.
        if (LevelUnavailableUI.Current is { } unavailable && unavailable.IsAlive() && unavailable.IsShown)
        {
            return Pressable(unavailable.NextButton);
        }

        if (ui.Title.IsAlive() && ui.Title.SceneObject.ActiveInHierarchy)
        {
            return Pressable(ui.Title.tapToStartButton);
        }

        return null;
    }

    // While the fader is up a tap would land on it, not on the screen below; the bot waits like a player.
    private static bool IsCovered(IUIController ui) => TransitionController.IsCoverUp(ui.Transition);

    private static Button? Pressable(Button? button) =>
        button.IsAlive() && button.IsActiveAndEnabled && button.Interactable ? button : null;
}
