using System.Diagnostics.CodeAnalysis;
using Perch.Scenes;

namespace Peckish.Framework;

/// <summary>The designers' game configuration, a data asset reached as <c>Services.Config.Game</c>.</summary>
public sealed class Config
{
    /// <summary>True: the run starts with the title scene and waits for a tap; false: it goes straight to the stored level.</summary>
    [Designer]
    [SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "content/resources/Configs/Game.json writes it by this name.")]
    public bool EngineStartFromTitleScene;

    /// <summary>Not read by the game.</summary>
    [Designer]
    public bool bolll;

    /// <summary>Not read by the game.</summary>
    [Designer]
    public Template? player;

    /// <summary>Particle effect for the death of a friendly character.</summary>
    [Designer]
    public Template? friendDeathEffect;

    /// <summary>Particle effect for the death of an enemy.</summary>
    [Designer]
    public Template? enemyDeathEffect;

    /// <summary>Particle effect for damage to a friendly character.</summary>
    [Designer]
    public Template? friendDamageEffect;

    /// <summary>Particle effect for damage to an enemy.</summary>
    [Designer]
    public Template? enemyDamageEffect;

    /// <summary>Not read by the game.</summary>
    [Designer]
    public Template? mainCam;
}
