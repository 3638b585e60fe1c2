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
    private readonly List<Transform> _candidates = new();
    private readonly List<float> _candidateDistances = new();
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
        if (!_isFilled && _targets.Count > 0)
        {
            _isFilled = true;
        }
    }

    /// <summary>Removes a goal; the removal that leaves none starts the victory routine.</summary>
    public void RemoveTarget(SceneObject obj)
    {
        _targets.Remove(obj);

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
        CollectOffScreenFood();
        if (_candidates.Count == 0)
        {
            return null;
        }

        if (_candidates.Count == 1)
        {
            return _candidates[0];
        }

        // Ordering needs the player; once it is gone (dead) there is no "closest" any more.
        if (!Player.IsAlive() || index > _candidates.Count - 1)
        {
            return null;
        }

        SortCandidatesByDistance(Player.Transform.Position);
        return _candidates[index];
    }

    /// <summary>Starts the defeat routine; every call starts one more (the game keeps the first outcome).</summary>
    public void Defeat() => StartRoutine(LevelOutcome.Defeat(Engine, _defeatWait));

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        EnsureEffects();
    }

    private bool IsAlive() => !IsDestroyed && !SceneObject.IsDestroyed;

    private void CollectOffScreenFood()
    {
        _candidates.Clear();
        Camera? camera = Camera.FindMain(Engine);
        if (camera is null)
        {
            return;
        }

        int width = camera.PixelWidth;
        int height = camera.PixelHeight;
        for (int i = 0; i < _targets.Count; i++)
        {
            SceneObject target = _targets[i];
            if (!target.IsAlive() || target.GetComponent<Food>() is null)
            {
                continue;
            }

            if (ScreenEdge.IsOffScreen(camera.WorldToScreenPoint(target.Transform.Position), width, height))
            {
                _candidates.Add(target.Transform);
            }
        }
    }

    // Insertion sort over a reused list: a handful of foods, asked twice per frame, no garbage.
    private void SortCandidatesByDistance(Vector3 from)
    {
        _candidateDistances.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            _candidateDistances.Add(Vector3.Distance(_candidates[i].Position, from));
        }

        for (int i = 1; i < _candidates.Count; i++)
        {
            Transform item = _candidates[i];
            float distance = _candidateDistances[i];
            int j = i - 1;
            while (j >= 0 && _candidateDistances[j] > distance)
            {
                _candidates[j + 1] = _candidates[j];
                _candidateDistances[j + 1] = _candidateDistances[j];
                j--;
            }

            _candidates[j + 1] = item;
            _candidateDistances[j + 1] = distance;
        }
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
