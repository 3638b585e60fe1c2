using Perch.Core;
using Perch.Physics;

namespace Peckish.Gameplay;

public partial class TriggerCheck
{
    // The watched objects whose colliders are inside the trigger volume now.
    private readonly List<SceneObject> _inReach = new(4);

    // Strike routines of this neck that have not finished yet.
    private int _runningStrikes;

    // What the running strike swings at; missing between strikes.
    private SceneObject? _struck;

    // The character whose neck hit this pigeon last.
    private SceneObject? _attacker;

    /// <summary>True while a strike routine of this neck runs.</summary>
    public bool IsStriking => _runningStrikes > 0;

    /// <summary>What the neck turns to: what a running strike swings at, else the current target.</summary>
    public SceneObject? AimedAt => IsStriking && _struck.IsAlive() ? _struck : target;

    /// <summary>Blows landed so far: accepted or not, every peck on food and every hit on a character.</summary>
    public int BlowsLanded { get; private set; }

    /// <summary>Watched objects inside the trigger volume now (for tools and tests).</summary>
    public IReadOnlyList<SceneObject> InReach => _inReach;

    /// <summary>True when <paramref name="candidate"/> is a watched object inside the trigger volume.</summary>
    public bool IsInReach(SceneObject? candidate) => candidate.IsAlive() && _inReach.Contains(candidate);

    /// <summary>Tells this neck that <paramref name="attacker"/> has just hit its pigeon: it strikes back when in reach.</summary>
    public void NoteHitBy(SceneObject attacker) => _attacker = attacker;

    // Only food and characters can be struck; anything else tagged is left to the entry reaction alone.
    private void AddInReach(SceneObject candidate)
    {
        bool isStrikable = candidate.GetComponent<Food>() is not null || candidate.GetComponent<Controller>() is not null;
        if (isStrikable && !_inReach.Contains(candidate))
        {
            _inReach.Add(candidate);
        }
    }

    // A strike that ended while something stayed in reach is followed by the next one in the next frame;
    // otherwise a pigeon standing with its beak on food (or beak to beak with a rival) would stand there for good.
    private void StrikeWhatStaysInReach()
    {
        _inReach.RemoveAll(static o => !o.IsAlive());
        if (IsStriking || _inReach.Count == 0)
        {
            return;
        }

        SceneObject next = ChooseStruck();
        Collider? collider = next.GetComponent<Collider>();
        if (collider is not null)
        {
            PlaceStrikeMarker(collider);
        }

        isEating = true;
        StartStrike();
    }

    // What a strike starting now swings at: the rival that hit this pigeon, else the neck's target, else the
    // food last touched, else the first thing in reach. Missing when nothing is in reach.
    private SceneObject? ChooseStrikeInReach()
    {
        if (IsInReach(_attacker))
        {
            return _attacker;
        }

        if (IsInReach(target))
        {
            return target;
        }

        if (food.IsAlive() && IsInReach(food.SceneObject))
        {
            return food.SceneObject;
        }

        for (int i = 0; i < _inReach.Count; i++)
        {
            if (_inReach[i].IsAlive())
            {
                return _inReach[i];
            }
        }

        return null;
    }

    private SceneObject ChooseStruck() => ChooseStrikeInReach() ?? _inReach[0];

    private bool IsAttackerInReach() => IsInReach(_attacker);

    private void CountBlow() => BlowsLanded++;
}
