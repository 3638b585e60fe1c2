using System.Collections;
using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>
/// The screen for a level that could not be built (its file is damaged or too large): one short message and two
/// ways on, the next level and the title, instead of a dead screen.
/// </summary>
/// <remarks>
/// The component's own object stays active so the loads it starts keep running; it shows and hides the child
/// that holds the visuals. The scene service shows it while the screen is still covered after a failed level
/// load, and hides it at the next scene change. Main thread only.
/// </remarks>
public sealed class LevelUnavailableUI : Component
{
    /// <summary>What the player reads; the screen's only text (its buttons carry symbols).</summary>
    [Designer]
    public string message = "This level could not be loaded.";

    /// <summary>Text id of the message in the language tables; <see cref="message"/> stands in when a table lacks it.</summary>
    [Designer]
    public string messageId = "level.unavailable";

    [Designer]
    private SceneObject _screen = null!;

    [Designer]
    private Text _messageText = null!;

    [Designer]
    private Button _nextButton = null!;

    [Designer]
    private Button _titleButton = null!;

    private int _failedBuildIndex = -1;

    /// <summary>The screen of the running UI scene, or null when there is none.</summary>
    public static LevelUnavailableUI? Current { get; private set; }

    /// <summary>Whether the screen is up.</summary>
    public bool IsShown => _screen.ActiveSelf;

    /// <summary>The next level's button (the bot and tests press it).</summary>
    public Button NextButton => _nextButton;

    /// <summary>The title's button.</summary>
    public Button TitleButton => _titleButton;

    /// <summary>Shows the screen for the level at <paramref name="failedBuildIndex"/>, which did not load.</summary>
    public void Show(int failedBuildIndex)
    {
        _failedBuildIndex = failedBuildIndex;
        _messageText.Value = LocalisationSingleton.GetText(messageId) ?? message;

        // The screen the failed load began from (the title, a victory) must not stay up behind this one.
        Services.UI.Init();

        // Without the title's tap-to-start (a game that starts straight in a level) the title would be a dead end.
        _titleButton.SceneObject.SetActive(Services.Config.Game.EngineStartFromTitleScene);
        _screen.SetActive(true);
        Log.Warning("LEVEL: scene " + failedBuildIndex + " could not be built; the player is offered the next level or the title.");
    }

    /// <summary>Hides the screen.</summary>
    public void Hide() => _screen.SetActive(false);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Current = this;
        _screen.SetActive(false);
        _nextButton.OnClick += OnNext;
        _titleButton.OnClick += OnTitle;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    private void OnNext()
    {
        int next = _failedBuildIndex + 1;
        if (!Engine.Scenes.CanLoad(next) || next < EngineConstants.START_LEVEL_INDEX)
        {
            next = EngineConstants.START_LEVEL_INDEX;
        }

        StartRoutine(Load(next, init: true));
    }

    private void OnTitle() => StartRoutine(Load(EngineConstants.TITLE_LEVEL_INDEX, init: false));

    private IEnumerator Load(int buildIndex, bool init)
    {
        yield return StartRoutine(Services.Scene.LoadScene(buildIndex, init));
        if (init)
        {
            Services.Input.Enabled = true;
        }
        else if (Services.Scene.BuildIndex == buildIndex)
        {
            Services.UI.Title.SetActive(true);
        }
    }
}
