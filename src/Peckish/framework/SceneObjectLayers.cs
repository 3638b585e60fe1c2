namespace Peckish.Framework;

/// <summary>Names of the engine's standard layers.</summary>
public static class SceneObjectLayers
{
    /// <summary>"Default".</summary>
    public static readonly string Default = "Default";

    /// <summary>"TransparentFX".</summary>
    public static readonly string TransparentFX = "TransparentFX";

    /// <summary>"Ingore Raycast" (spelt as the project's layer list spells it).</summary>
    public static readonly string IngoreRaycast = "Ingore Raycast";

    /// <summary>"Water".</summary>
    public static readonly string Water = "Water";

    /// <summary>"UI".</summary>
    public static readonly string UI = "UI";

    /// <summary>"Post Processing".</summary>
    public static readonly string PostProcessing = "Post Processing";
}
