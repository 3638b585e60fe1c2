using Perch.Core;

namespace Peckish.Framework;

/// <summary>The level scene's own service: its targets, the player, the camera and the confetti.</summary>
public interface ILevelService
{
    /// <summary>Registers food or an enemy that must go before the level is won.</summary>
    void AddTarget(SceneObject obj);

    /// <summary>Removes a target; the last one gone wins the level.</summary>
    void RemoveTarget(SceneObject obj);

    /// <summary>The placement of the <paramref name="index"/>-th closest target, or null.</summary>
    Transform? GetCloseTarget(int index);

    /// <summary>The answers of <see cref="GetCloseTarget"/> for places 0 and 1, found in one pass over the targets.</summary>
    void GetCloseTargets(out Transform? closest, out Transform? second);

    /// <summary>The text id of the level's place ("place.town"), or null when the scene names none.</summary>
    string? Place { get; }

    /// <summary>The confetti effect of the player.</summary>
    SceneObject? Confetti { get; set; }

    /// <summary>The level camera.</summary>
    SceneObject? Cam { get; set; }

    /// <summary>The player.</summary>
    SceneObject? Player { get; set; }

    /// <summary>Loses the level.</summary>
    void Defeat();
}
