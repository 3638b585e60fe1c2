using System.Collections;
using Peckish.Framework;
using Perch.Core;

namespace Peckish.UI;

/// <content>Pausing and resuming a level, and the pause panel's ways out of it.</content>
public sealed partial class MenuService
{
    /// <summary>True when a level is in play and may be paused: its game screen up, no scene change and no menu running.</summary>
    public bool CanPause =>
        !IsPaused && _stack.Count == 0
        && Services.Scene.BuildIndex >= EngineConstants.START_LEVEL_INDEX
        && Services.UI.Game.IsAlive() && Services.UI.Game.SceneObject.ActiveSelf
        && !IsFaderUp();

    /// <summary>Pauses the level in play and opens the pause panel; does nothing when <see cref="CanPause"/> is false.</summary>
    public void PauseGame()
    {
        if (!CanPause)
        {
            return;
        }

        IsPaused = true;
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        _inputBeforePause = Services.Input.Enabled;
        Services.Input.Enabled = false;
        Services.Audio.SetActiveSnapshot(_pausedSnapshot, _snapshotSeconds);
        Open(_pause);
    }

    /// <summary>Closes every menu and lets play go on exactly where it stopped.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        LeavePause();
        Services.Input.Enabled = _inputBeforePause;
    }

    private void OnRestart()
    {
        LeavePause();
        GameService.Current?.RestartLevel();
    }

    private void OnQuit()
    {
        LeavePause();
        StartRoutine(QuitToTitle());
    }

    private IEnumerator QuitToTitle()
    {
        Services.UI.Game.SetActive(false);
        yield return StartRoutine(Services.Scene.LoadScene(EngineConstants.TITLE_LEVEL_INDEX, false));
        Services.Input.Enabled = true;
        Services.UI.Title.SetActive(true);
    }

    // Out of the pause without handing input back: the scene change that follows switches it on when done.
    private void LeavePause()
    {
        CloseAll();
        IsPaused = false;
        Time.TimeScale = _timeScaleBeforePause;
        Services.Audio.SetActiveSnapshot(_playSnapshot, _snapshotSeconds);
    }

    private static bool IsFaderUp() => TransitionController.IsCoverUp(Services.UI.Transition);
}
