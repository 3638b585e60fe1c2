using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// A one-line teaching hint on the level where its idea first appears ("Drag to move"). It shows from the start
/// of the level and goes for good once the player has done what it teaches (<see cref="goesOn"/>), or after
/// <see cref="maxSeconds"/>.
/// </summary>
/// <remarks>
/// The food and rivals it watches are the ones in the level before its first frame; each one that is gone
/// (eaten, killed) counts as pecked or hit.
/// </remarks>
public class LevelHint : Component
{
    /// <summary>What the player must do for the hint to go.</summary>
    [Designer]
    public HintEnd goesOn = HintEnd.FirstMove;

    /// <summary>Seconds of game time after which the hint goes anyway; 0 keeps it until its moment.</summary>
    [Designer]
    public float maxSeconds;

    /// <summary>The player whose first move hides a move hint; the first player controller when not set.</summary>
    [Designer]
    public PlayerController? player;

    private readonly List<Food> _foods = [];
    private readonly List<int> _foodHealths = [];
    private readonly List<EnemyAI> _rivals = [];
    private readonly List<int> _rivalHealths = [];
    private float _shownSeconds;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Engine.FindAll(_foods);
        for (int i = 0; i < _foods.Count; i++)
        {
            _foodHealths.Add(_foods[i].health);
        }

        Engine.FindAll(_rivals);
        for (int i = 0; i < _rivals.Count; i++)
        {
            Stats? stats = _rivals[i].stats;
            _rivalHealths.Add(stats.IsAlive() ? stats.health : 0);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        _shownSeconds += Time.DeltaTime;
        if (IsLearnt() || (maxSeconds > 0f && _shownSeconds >= maxSeconds))
        {
            SceneObject.SetActive(false);
        }
    }

    private bool IsLearnt() => goesOn switch
    {
        HintEnd.FirstMove => HasMoved(),
        HintEnd.FirstPeck => IsAnyFoodPecked(),
        HintEnd.FirstRivalHit => IsAnyRivalHit(),
        HintEnd.FirstWake => IsAnyGuardAwake(),
        _ => false,
    };

    private bool HasMoved()
    {
        if (!player.IsAlive())
        {
            player = Engine.FindFirst<PlayerController>();
            return false;
        }

        return !ModelTurn.IsZero(player.dir);
    }

    private bool IsAnyFoodPecked()
    {
        for (int i = 0; i < _foods.Count; i++)
        {
            if (!_foods[i].IsAlive() || _foods[i].health < _foodHealths[i])
            {
                return true;
            }
        }

        return false;
    }

    private bool IsAnyRivalHit()
    {
        for (int i = 0; i < _rivals.Count; i++)
        {
            Stats? stats = _rivals[i].IsAlive() ? _rivals[i].stats : null;
            if (!stats.IsAlive() || stats.health < _rivalHealths[i])
            {
                return true;
            }
        }

        return false;
    }

    private bool IsAnyGuardAwake()
    {
        for (int i = 0; i < _rivals.Count; i++)
        {
            if (_rivals[i].IsAlive() && _rivals[i].isTriggered)
            {
                return true;
            }
        }

        return false;
    }
}
