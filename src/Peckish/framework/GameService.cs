using Peckish.UI;

using System.Collections;
using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// The game service: begins a level (Init), keeps its first outcome, switches screens and input, and answers the
/// next and restart buttons by loading the right scene. The only raiser of Init, DeInit, Victory and Defeat.
/// </summary>
/// <remarks>Main thread only; lives in the services scene for the whole run.</remarks>
public sealed class GameService : Component, IGameService
{
    private bool _gameOver;
    private int? _pendingReplay;
    private int? _replayLevel;

    /// <summary>The running service; empty until one is created.</summary>
    public static IGameService? Instance
    {
        get => ServiceSlots.Game;
        private set => ServiceSlots.Game = value;
    }

    /// <summary>The running service as its own class, for the menus' replay and restart calls; empty until created.</summary>
    public static GameService? Current => ServiceSlots.Game as GameService;

    /// <inheritdoc />
    /// <remarks>While an old level is replayed from the level select, its own number.</remarks>
    public int Level { get; private set; }

    /// <summary>True while the level being played is an old one picked from the level select: a win does not advance the stored level.</summary>
    public bool IsReplay => _replayLevel is not null;

    /// <inheritdoc />
    public void Init()
    {
        _gameOver = false;
        _replayLevel = _pendingReplay;
        _pendingReplay = null;
        Level = _replayLevel ?? Services.Storage.Get(StorageKeys.LEVEL, 1);
        ServicesEvents.Init();
        Services.UI.Game.SetActive(true);
    }

    /// <inheritdoc />
    public void DeInit() => ServicesEvents.DeInit();

    /// <inheritdoc />
    public void Victory()
    {
        if (_gameOver)
        {
            return;
        }

        GameOver();
        Services.UI.Victory.SetActive(true);
        ServicesEvents.Victory();
    }

    /// <inheritdoc />
    public void Defeat()
    {
        if (_gameOver)
        {
            return;
        }

        GameOver();
        Services.UI.Defeat.SetActive(true);
        ServicesEvents.Defeat();
    }

    /// <inheritdoc />
    protected override void OnCreate() => Instance = this;

    /// <inheritdoc />
    protected override void OnStart()
    {
        IUIController ui = Services.UI;
        ui.Victory.nextButton.OnClick += OnNextButton;
        ui.Defeat.nextButton.OnClick += OnNextButton;
        ui.Victory.restartButton.OnClick += OnRestartButton;
        ui.Defeat.restartButton.OnClick += OnRestartButton;
        ui.Game.restartButton.OnClick += OnRestartButton;

        // Without the boot component (a level opened directly) the level already in the scene begins now.
        if (Services.Boot is null)
        {
            Init();
        }
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (counted from 1) of the build from the level select. A level below the
    /// stored one is a replay: it is captioned with its own number and winning it leaves the stored level as it is.
    /// The stored level itself (or a number past it) opens the stored level, as the title does.
    /// </summary>
    public void PlayLevel(int level)
    {
        int stored = Math.Max(1, Services.Storage.Get(StorageKeys.LEVEL, 1));
        int count = Services.Scene.Count - EngineConstants.START_LEVEL_INDEX;
        if (count < 1)
        {
            return;
        }

        bool isReplay = level >= 1 && level < stored;
        _pendingReplay = isReplay ? level : null;
        int shown = isReplay ? level : stored;
        StartRoutine(LoadLevel(EngineConstants.START_LEVEL_INDEX + Utils.GetCyclicIndex(shown, count)));
    }

    /// <summary>Reloads the current level, as the restart buttons do (a replay stays a replay).</summary>
    public void RestartLevel() => OnRestartButton();

    private void GameOver()
    {
        _gameOver = true;
        Services.UI.Game.SetActive(false);
        Services.Input.Enabled = false;
    }

    private void OnNextButton()
    {
        // A replay goes on to the level after it, until it catches up with the stored level.
        if (_replayLevel is int replayed)
        {
            PlayLevel(replayed + 1);
            return;
        }

        int next = Services.Scene.BuildIndex + 1;

        // Past the last scene of the build play wraps to the first level. With no current scene (a failed load)
        // the sum would name the boot, title, services or UI scene, which are never levels.
        if (!Engine.Scenes.CanLoad(next) || next < EngineConstants.START_LEVEL_INDEX)
        {
            next = EngineConstants.START_LEVEL_INDEX;
        }

        StartRoutine(LoadLevel(next));
    }

    private void OnRestartButton()
    {
        _pendingReplay = _replayLevel;
        StartRoutine(LoadLevel(Services.Scene.BuildIndex));
    }

    private IEnumerator LoadLevel(int buildIndex)
    {
        yield return StartRoutine(Services.Scene.LoadScene(buildIndex, true));
        Services.Input.Enabled = true;
    }
}
