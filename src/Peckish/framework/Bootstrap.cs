using System.Collections;

namespace Peckish.Framework;

/// <summary>
/// The boot component: decides how a run begins (the title screen waiting for a tap, or straight into the stored
/// level) and advances and saves the stored level number on every victory.
/// </summary>
/// <remarks>Lives in the boot scene, which is never unloaded. Main thread only.</remarks>
public sealed class Bootstrap : GameEventsListener, IBootstrap
{
    /// <summary>The running boot component; empty in a run that did not start in the boot scene.</summary>
    public static IBootstrap? Instance
    {
        get => ServiceSlots.Boot;
        private set => ServiceSlots.Boot = value;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!Services.Config.Game.EngineStartFromTitleScene)
        {
            LoadLeveL();
            return;
        }

        Services.UI.Title.tapToStartButton.OnClick += OnTapToStart;
        StartRoutine(LoadTitleScene());
    }

    /// <inheritdoc />
    protected override void GameVictoryEvent()
    {
        // Winning an old level again from the level select does not move the stored level (down or up).
        if (GameService.Current is { IsReplay: true })
        {
            return;
        }

        int level = Services.Storage.Get(StorageKeys.LEVEL, 1);
        Services.Storage.Set(StorageKeys.LEVEL, level + 1);
        Services.Storage.SaveInBackground();
    }

    private IEnumerator LoadTitleScene()
    {
        yield return StartRoutine(Services.Scene.LoadScene(EngineConstants.TITLE_LEVEL_INDEX, false));
        Services.UI.Title.SetActive(true);
    }

    private void OnTapToStart() => LoadLeveL();

    private void LoadLeveL()
    {
        int level = Services.Storage.Get(StorageKeys.LEVEL, 1);

        // Play only ever stores 1 and up; a number below that (a hand-edited file) would map onto the boot,
        // services or UI scene, so it starts from the first level instead.
        if (level < 1)
        {
            level = 1;
        }

        int count = Services.Scene.Count - EngineConstants.START_LEVEL_INDEX;
        if (count < 1)
        {
            return;
        }

        int index = Utils.GetCyclicIndex(level, count);
        StartRoutine(Services.Scene.LoadScene(EngineConstants.START_LEVEL_INDEX + index, true));
    }
}
