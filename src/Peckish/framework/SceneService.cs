using System.Collections;
using Peckish.UI;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>
/// The scene service: swaps the one current scene (title or level) for another behind the fader, next to the
/// boot, services and UI scenes, which it never unloads.
/// </summary>
/// <remarks>
/// One change: cover (0.25 s real time), DeInit, unload the current scene while the new one's file is read, then
/// build the new one additively (both over several frames, polled once per frame), make it active, SceneLoaded, Init when a level is to begin, uncover (0.25 s). Loads are not
/// queued; the fader, a full-screen click target while it is up, keeps the screens' buttons from starting a
/// second one. Main thread only.
/// </remarks>
public sealed class SceneService : Component, ISceneService
{
    /// <summary>Real seconds of each fade around a scene change.</summary>
    public const float FADE_SECONDS = 0.25f;

    private int _currentBuildIndex = -1;
    private bool _hasShownScene;

    /// <summary>The running service; empty until one is created.</summary>
    public static ISceneService? Instance
    {
        get => ServiceSlots.Scene;
        private set => ServiceSlots.Scene = value;
    }

    /// <inheritdoc />
    public int BuildIndex => _currentBuildIndex;

    /// <inheritdoc />
    public int Count => Engine.Scenes.SceneCountInBuild;

    /// <inheritdoc />
    public int FirstShownFrame { get; private set; } = -1;

    /// <inheritdoc />
    public IEnumerator LoadScene(int buildIndex, bool init) => LoadRoutine(buildIndex, init);

    /// <inheritdoc />
    protected override void OnCreate() => Instance = this;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // A run that began in some other scene (a level opened directly) has no boot component to load one:
        // the scene already there becomes the current one.
        if (Services.Boot is null)
        {
            _currentBuildIndex = Engine.Scenes.ActiveScene.BuildIndex;
            FirstShownFrame = Time.FrameCount;
            _hasShownScene = true;
            ServicesEvents.SceneLoaded();
        }
    }

    private static ITransitionController? CurrentFader()
    {
        ITransitionController? fader = UIController.Instance?.Transition;
        return fader is Component component && !component.IsAlive() ? null : fader;
    }

    private IEnumerator LoadRoutine(int buildIndex, bool init)
    {
        // Before the first scene there is nothing on screen to fade away from: the cover goes up whole at once
        // instead of fading in over a quarter of a second of black.
        ITransitionController? fader = CurrentFader();
        if (fader is not null && !_hasShownScene)
        {
            fader.Cover();
        }
        else if (fader is not null)
        {
            yield return StartRoutine(fader.Show(true, FADE_SECONDS));
        }

        LevelUnavailableUI.Current?.Hide();
        Services.Game.DeInit();
        SceneOperation? unload = _currentBuildIndex != -1 ? Engine.Scenes.UnloadSceneAsync(_currentBuildIndex) : null;

        // The first scene of a run is made at once, in the frame that asks for it, while only the cover is on
        // screen: that very frame then draws it, so the first frame the player sees is the scene fading in. Any
        // later scene's file is read while the old one goes; the scene manager builds it only once that is gone.
        bool isFirst = !_hasShownScene && unload is null;
        SceneOperation? load = !isFirst && Engine.Scenes.CanLoad(buildIndex) ? Engine.Scenes.LoadSceneAsync(buildIndex) : null;
        if (unload is not null)
        {
            while (!unload.IsDone)
            {
                yield return null;
            }

            _currentBuildIndex = -1;
        }

        // A scene file with a problem loads nothing (the scene manager has logged why); it is handled like an index
        // outside the build.
        Scene? loaded = isFirst && Engine.Scenes.CanLoad(buildIndex) ? Engine.Scenes.LoadScene(buildIndex) : null;
        if (load is not null)
        {
            while (!load.IsDone)
            {
                yield return null;
            }

            loaded = load.Scene;
        }

        if (loaded is not null && loaded.IsLoaded)
        {
            Engine.Scenes.SetActiveScene(loaded);
            _currentBuildIndex = buildIndex;

            // The uncover below starts at once, so this frame draws the scene behind a cover already lifting.
            if (!_hasShownScene)
            {
                FirstShownFrame = Time.FrameCount;
            }

            _hasShownScene = true;
            ServicesEvents.SceneLoaded();
            if (init)
            {
                Services.Game.Init();
            }
        }

        else if (buildIndex >= EngineConstants.START_LEVEL_INDEX)
        {
            // A level that cannot be built must not leave the player in front of nothing.
            LevelUnavailableUI.Current?.Show(buildIndex);
        }

        fader = CurrentFader();
        if (fader is not null)
        {
            yield return StartRoutine(fader.Show(false, FADE_SECONDS));
        }
    }
}
