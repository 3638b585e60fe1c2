using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Vornel.Localisation;

namespace Peckish.Framework;

/// <summary>
/// The level's goals and outcome: the targets (food and enemies) that must all go for a victory, the player,
/// its confetti and the camera, the closing routines of victory and defeat, and the nearest off-screen food.
/// </summary>
/// <remarks>
/// One per level scene; it writes the class-wide slot at creation, so each new level's service replaces the
/// last one's. Main thread only.
/// </remarks>
public class LevelService : Component, ILevelService
{
    // Victory: confetti and IK off, 0.15 s, animations and joystick off, 0.15 s, then the outcome.
    private const float VICTORY_STEP_SECONDS = 0.15f;
    private const float DEFEAT_SECONDS = 0.1f;

    private readonly List<SceneObject> _targets = new();

    // Whether each target (same index) is food, found once when it registers: the pointers look every frame.
    private readonly List<bool> _isFood = new();
    private readonly List<Transform> _nearest = new();
    private readonly List<float> _nearestDistances = new();
    private readonly WaitSeconds _victoryWait = new(VICTORY_STEP_SECONDS);
    private readonly WaitSeconds _defeatWait = new(DEFEAT_SECONDS);

    /// <summary>The text id of the place this level is in ("place.town"); empty for none.</summary>
    [Designer]
    [LocalisationId]
    private string _place = string.Empty;

    private bool _isFilled;

    /// <summary>The running level's service (the last one created); never cleared.</summary>
    public static ILevelService? Instance
    {
        get => ServiceSlots.Level;
        private set => ServiceSlots.Level = value;
    }

    /// <summary>The player's confetti effect object; the player's statistics set it.</summary>
    public SceneObject? Confetti { get; set; }

    /// <summary>The level camera's object; the camera registrator sets it.</summary>
    public SceneObject? Cam { get; set; }

    /// <summary>The player's object; the player's statistics set it.</summary>
    public SceneObject? Player { get; set; }

    /// <inheritdoc />
    public string? Place => string.IsNullOrEmpty(_place) ? null : _place;

    /// <summary>Number of targets still to go.</summary>
    public int TargetCount => _targets.Count;

    /// <summary>True once at least one target registered; a victory is only possible from then on.</summary>
    public bool IsFilled => _isFilled;

    /// <summary>Adds a goal of the level.</summary>
    public void AddTarget(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _targets.Add(obj);
        _isFood.Add(obj.GetComponent<Food>() is not null);
        if (!_isFilled && _targets.Count > 0)
        {
            _isFilled = true;
        }
    }

    /// <summary>Removes a goal; the removal that leaves none starts the victory routine.</summary>
    public void RemoveTarget(SceneObject obj)
    {
        int at = _targets.IndexOf(obj);
        if (at >= 0)
        {
            _targets.RemoveAt(at);
            _isFood.RemoveAt(at);
        }

        // A service going down with its scene starts nothing: its routines would end with it anyway.
        if (_isFilled && _targets.Count == 0 && IsAlive() && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(LevelOutcome.Victory(Engine, Confetti, _victoryWait));
        }
    }

    /// <summary>
    /// The off-screen food at place <paramref name="index"/> by distance from the player (0 = closest), or null.
    /// A single off-screen food is returned for every index.
    /// </summary>
    public Transform? GetCloseTarget(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);

        // Ordering needs the player; once it is gone (dead) there is no "closest" any more, unless only one is left.
        Vector3? from = Player.IsAlive() ? Player.Transform.Position : null;
        // Keeps index + 1 of them (without overflowing: a lone food is the answer for every index).
        int offScreen = CollectNearestOffScreenFood(from, index == int.MaxValue ? index : index + 1);
        return CloseTargetAt(index, offScreen, from is not null);
    }

    /// <inheritdoc />
    public void GetCloseTargets(out Transform? closest, out Transform? second)
    {
        Vector3? from = Player.IsAlive() ? Player.Transform.Position : null;

        // The two nearest kept in one pass: the nearest of them is the one a pass keeping only one would find.
        int offScreen = CollectNearestOffScreenFood(from, 2);
        closest = CloseTargetAt(0, offScreen, from is not null);
        second = CloseTargetAt(1, offScreen, from is not null);
    }

    /// <summary>Starts the defeat routine; every call starts one more (the game keeps the first outcome).</summary>
    public void Defeat() => StartRoutine(LevelOutcome.Defeat(Engine, _defeatWait));

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        EnsureEffects();
    }

    /// <inheritdoc />
    // A run started straight in a level scene loads the services scene after it: by now its configuration is there.
    protected override void OnStart() => EnsureEffects();

    // The answer for place `index` from the last collection of `offScreen` foods.
    private Transform? CloseTargetAt(int index, int offScreen, bool isOrdered)
    {
        if (offScreen == 0)
        {
            return null;
        }

        if (offScreen == 1)
        {
            return _nearest[0];
        }

        return !isOrdered || index > offScreen - 1 ? null : _nearest[index];
    }

    private bool IsAlive() => !IsDestroyed && !SceneObject.IsDestroyed;

    // One pass over the targets: counts the off-screen foods and keeps the `keep` nearest to `from` in order
    // (by target order on a tie), so asking for the closest costs the same whatever the number of foods. Without
    // `from` only the first one found is kept, for the single-food answer.
    private int CollectNearestOffScreenFood(Vector3? from, int keep)
    {
        _nearest.Clear();
        _nearestDistances.Clear();
        Camera? camera = Camera.FindMain(Engine);
        if (camera is null)
        {
            return 0;
        }

        int width = camera.PixelWidth;
        int height = camera.PixelHeight;
        ScreenProjection projection = camera.GetScreenProjection();
        int offScreen = 0;
        for (int i = 0; i < _targets.Count; i++)
        {
            SceneObject target = _targets[i];
            if (!_isFood[i] || !target.IsAlive())
            {
                continue;
            }

            Vector3 position = target.Transform.Position;
            if (!ScreenEdge.IsOffScreen(projection.Project(position), width, height))
            {
                continue;
            }

            offScreen++;
            if (from is null)
            {
                if (_nearest.Count == 0)
                {
                    _nearest.Add(target.Transform);
                    _nearestDistances.Add(0f);
                }

                continue;
            }

            KeepIfNearer(target.Transform, Vector3.Distance(position, from.Value), keep);
        }

        return offScreen;
    }

    // Inserts into the short ordered list after every entry that is as near, dropping the farthest past `keep`.
    private void KeepIfNearer(Transform food, float distance, int keep)
    {
        int at = _nearest.Count;
        while (at > 0 && _nearestDistances[at - 1] > distance)
        {
            at--;
        }

        if (at >= keep)
        {
            return;
        }

        if (_nearest.Count == keep)
        {
            _nearest.RemoveAt(keep - 1);
            _nearestDistances.RemoveAt(keep - 1);
        }

        _nearest.Insert(at, food);
        _nearestDistances.Insert(at, distance);
    }

    // Makes sure one instance of each character effect exists; the characters find them by tag.
    private void EnsureEffects()
    {
        // A run started in a level scene may create this service before the configuration holder exists.
        Config? config = ServiceSlots.Config?.Game;
        if (config is null)
        {
            return;
        }

        EnsureEffect(config.enemyDamageEffect);
        EnsureEffect(config.friendDamageEffect);
        EnsureEffect(config.enemyDeathEffect);
        EnsureEffect(config.friendDeathEffect);
    }

    private void EnsureEffect(Template? template)
    {
        if (template is null)
        {
            Log.Error("LEVEL: an effect template of the game configuration is not set.");
            return;
        }

        if (Engine.FindObject(template.Name) is null)
        {
            Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
    }
}
