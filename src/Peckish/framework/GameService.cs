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

    /// <summary>The running service; empty until one is created.</summary>
    public static IGameService? Instance
    {
        get => ServiceSlots.Game;
        private set => ServiceSlots.Game = value;
    }

    /// <inheritdoc />
    public int Level { get; private set; }

    /// <inheritdoc />
    public void Init()
    {
        _gameOver = false;
        Level = Services.Storage.Get(StorageKeys.Level, 1);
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
        ui.Victory.NextButton.OnClick += OnNextButton;
        ui.Defeat.NextButton.OnClick += OnNextButton;
        ui.Victory.RestartButton.OnClick += OnRestartButton;
        ui.Defeat.RestartButton.OnClick += OnRestartButton;
        ui.Game.RestartButton.OnClick += OnRestartButton;

        // Without the boot component (a level opened directly) the level already in the scene begins now.
        if (Services.Boot is null)
        {
            Init();
        }
    }

    private void GameOver()
    {
        _gameOver = true;
        Services.UI.Game.SetActive(false);
        Services.Input.Enabled = false;
    }

    private void OnNextButton()
    {
        int next = Services.Scene.BuildIndex + 1;

        // Past the last scene of the build play wraps to the first level. With no current scene (a failed load)
        // the sum would name the boot, title, services or UI scene, which are never levels.
        if (!Engine.Scenes.CanLoad(next) || next < EngineConstants.START_LEVEL_INDEX)
        {
            next = EngineConstants.START_LEVEL_INDEX;
        }

        StartRoutine(LoadLevel(next));
    }

    private void OnRestartButton() => StartRoutine(LoadLevel(Services.Scene.BuildIndex));

    private IEnumerator LoadLevel(int buildIndex)
    {
        yield return StartRoutine(Services.Scene.LoadScene(buildIndex, true));
        Services.Input.Enabled = true;
    }
}
