namespace Peckish.Framework;

/// <summary>Build indexes of the scene plan: boot, title, services, UI, then the level scenes.</summary>
public static class EngineConstants
{
    /// <summary>The boot scene, first of the build; holds the boot component.</summary>
    public static readonly int BOOTSTRAP_LEVEL_INDEX;

    /// <summary>The title scene, shown behind the title screen.</summary>
    public static readonly int TITLE_LEVEL_INDEX = 1;

    /// <summary>The services scene, loaded at start-up and kept for the whole run.</summary>
    public static readonly int SERVICES_LEVEL_INDEX = 2;

    /// <summary>The UI scene (canvas, screens, fader), loaded at start-up and kept for the whole run.</summary>
    public static readonly int UI_LEVEL_INDEX = 3;

    /// <summary>The first level scene; every scene from here to the end of the build is a level.</summary>
    public static readonly int START_LEVEL_INDEX = 4;
}
