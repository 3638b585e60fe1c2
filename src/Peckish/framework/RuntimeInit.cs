using Perch.Core;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>Brings in the services scene and the UI scene once the first scene of a run has loaded.</summary>
public static class RuntimeInit
{
    // Called by the engine after the first scene's objects were created and before any before-first-frame call,
    // so every service is registered by the time anything reads the registry.
    [AfterFirstSceneLoad]
    private static void Init(Engine engine)
    {
        engine.Scenes.LoadScene(EngineConstants.SERVICES_LEVEL_INDEX);
        engine.Scenes.LoadScene(EngineConstants.UI_LEVEL_INDEX);
    }
}
