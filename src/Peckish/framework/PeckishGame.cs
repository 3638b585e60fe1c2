using Peckish.Autoplay;
using Perch.Core;
using Perch.Input;
using Perch.Persistence;

namespace Peckish.Framework;

/// <summary>The game's single start-up entry point for hosts (the desktop executable, end-to-end tests, benchmarks).</summary>
public static class PeckishGame
{
    /// <summary>
    /// Makes an engine with the game loaded and ready to tick: the start scene (the boot scene unless
    /// <see cref="GameOptions.StartScene"/> says otherwise) is loaded, and with it the services and UI scenes, so
    /// every service is registered before the first frame. The host then calls <c>engine.Loop.Tick()</c> once per
    /// frame until it wants to stop, and disposes the engine.
    /// </summary>
    /// <remarks>
    /// Main thread only; the caller owns the returned engine. With <see cref="GameOptions.Autoplay"/> an
    /// <see cref="AutoplayBot"/> drives the input for the whole run, in place of the device's input.
    /// </remarks>
    /// <exception cref="ArgumentOutOfRangeException">The start scene is not in the build.</exception>
    public static Engine Create(EngineOptions engineOptions, GameOptions gameOptions)
    {
        ArgumentNullException.ThrowIfNull(engineOptions);
        ArgumentNullException.ThrowIfNull(gameOptions);
        var engine = new Engine(engineOptions);
        try
        {
            int startScene = gameOptions.StartScene ?? EngineConstants.BOOTSTRAP_LEVEL_INDEX;
            if (!engine.Scenes.CanLoad(startScene))
            {
                throw new ArgumentOutOfRangeException(nameof(gameOptions), startScene,
                    "The start scene is not in the build (it has " + engine.Scenes.SceneCountInBuild + " scenes).");
            }

            // A data folder that cannot be made costs the saves of this run, never the run itself.
            DataFolder dataFolder = DataFolder.OpenOrUnusable(GameEnvironment.APPLICATION_NAME, gameOptions.DataDir);
            if (!dataFolder.IsUsable)
            {
                engine.Log.Warning("STORAGE: " + dataFolder.Problem + "; playing on without saving.");
            }

            engine.GetSystem<GameEnvironment>().Configure(dataFolder, gameOptions.Analytics);
            engine.GetSystem<GameEnvironment>().StartMenu = gameOptions.StartMenu;
            if (gameOptions.TracesState)
            {
                engine.GetSystem<StateTrace>().ObjectListFrame = gameOptions.TraceObjectsFrame;
            }

            if (gameOptions.Autoplay)
            {
                var script = new ScriptedInput();
                engine.GetSystem<InputSystem>().Script = script;
                engine.GetSystem<AutoplayBot>().Begin(script);
            }

            // The first scene's load runs the start-up hook, which brings in the services and UI scenes.
            engine.Scenes.LoadScene(startScene);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }
}
