using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// The level scene's service, in its first form: it counts the level's targets and ends the level through the
/// game service, won when the last target is removed, lost on <see cref="Defeat"/>. The closing routines, effects
/// and nearest-target queries of the full level service are not here yet.
/// </summary>
/// <remarks>Each level scene brings its own instance, which takes over the slot when the level loads. Main thread only.</remarks>
public sealed class LevelService : Component, ILevelService
{
    private readonly List<SceneObject> _targets = new(32);

    /// <summary>The service of the current level; empty until a level scene has loaded.</summary>
    public static ILevelService? Instance
    {
        get => ServiceSlots.Level;
        private set => ServiceSlots.Level = value;
    }

    /// <inheritdoc />
    public SceneObject? Confetti { get; set; }

    /// <inheritdoc />
    public SceneObject? Cam { get; set; }

    /// <inheritdoc />
    public SceneObject? Player { get; set; }

    /// <summary>Number of targets still in the level.</summary>
    public int TargetCount => _targets.Count;

    /// <inheritdoc />
    public void AddTarget(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_targets.Contains(obj))
        {
            _targets.Add(obj);
        }
    }

    /// <inheritdoc />
    public void RemoveTarget(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_targets.Remove(obj) && _targets.Count == 0)
        {
            Services.Game.Victory();
        }
    }

    /// <inheritdoc />
    /// <remarks>Not answered yet: always null.</remarks>
    public Transform? GetCloseTarget(int index) => null;

    /// <inheritdoc />
    public void Defeat() => Services.Game.Defeat();

    /// <inheritdoc />
    protected override void OnCreate() => Instance = this;
}
