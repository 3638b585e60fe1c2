using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Physics;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// A pigeon's neck sensing, on the object with the trigger volume around the head: it picks the closest
/// candidate every frame, aims the neck's IK target at it, and starts a strike when something tagged enters
/// or, while nothing is being struck, stays in reach.
/// </summary>
/// <remarks>
/// Three markers share one parent: the IK target (<see cref="IKtarget"/>), the strike marker
/// (<see cref="IKtarget1"/>, moved onto what is struck) and the rest marker (<see cref="IKtarget2"/>, the
/// neck's home and the origin of the aim line). Candidates are collected once, before the first frame.
/// </remarks>
public partial class TriggerCheck : Component
{
    /// <summary>Beyond this distance to the target the neck stops counting as eating.</summary>
    public const float EATING_DISTANCE = 4.5f;

    /// <summary>True from a tagged entry (or a strike on what stays in reach) until a tagged collider leaves or the target is beyond 4.5.</summary>
    public bool isEating;

    /// <summary>
    /// The food of the tagged collider that last entered or stayed (while a strike runs, of what it strikes);
    /// missing for a character; dropped when that food leaves.
    /// </summary>
    public Food? food;

    /// <summary>What the neck's solver reaches for.</summary>
    [Designer]
    [SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "Its key is iKtarget in every pigeon template; ikTarget would be a new key.")]
    public SceneObject? IKtarget;

    /// <summary>The strike marker: moved onto what is in the trigger volume.</summary>
    [Designer]
    [SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "Its key is iKtarget1 in every pigeon template; ikTarget1 would be a new key.")]
    public SceneObject? IKtarget1;

    /// <summary>The rest marker: the neck's home and the origin of the aim line.</summary>
    [Designer]
    [SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "Its key is iKtarget2 in every pigeon template; ikTarget2 would be a new key.")]
    public SceneObject? IKtarget2;

    /// <summary>Local position of the strike marker when last placed: the far end of a strike.</summary>
    public Vector3 localPosition;

    /// <summary>Local position of the rest marker before the first frame: the near end of a strike and the IK home.</summary>
    public Vector3 localHomePosition;

    /// <summary>Increments of each half of a strike (a swing shows steps + 1 poses, or steps when the sum overshoots).</summary>
    [Designer]
    public float steps = 8f;

    /// <summary>The current target: the candidate closest to the rest marker.</summary>
    public SceneObject? target;

    /// <summary>Reach: distance from the rest marker along the aim line at which the IK target is placed, world units.</summary>
    [Designer]
    public float targRadius = 0.5f;

    /// <summary>Tags of the objects this neck reacts to (candidates and trigger contacts).</summary>
    [Designer]
    public List<string> tags = new();

    /// <summary>This character's controller.</summary>
    [Designer]
    public Controller? pc;

    private readonly List<SceneObject> _targets = new();
    private Vector3 _aimOrigin;
    private Vector3 _aimDirection;

    /// <summary>Number of candidates still in the list (for tools and tests).</summary>
    public int CandidateCount => _targets.Count;

    /// <inheritdoc />
    protected override void OnStart()
    {
        // One walk of the scenes serves every neck that starts before objects come or go.
        Engine.GetSystem<TaggedObjects>().Collect(tags, _targets);

        if (IKtarget2.IsAlive())
        {
            localHomePosition = IKtarget2.Transform.LocalPosition;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (target.IsAlive() && Vector3.Distance(Transform.Position, target.Transform.Position) > EATING_DISTANCE)
        {
            isEating = false;
        }

        if (!IKtarget2.IsAlive() || !pc.IsAlive())
        {
            return;
        }

        IKtarget2.Transform.LocalPosition = localHomePosition;
        ChooseTargetAndAim(IKtarget2.Transform.Position);
        StrikeWhatStaysInReach();
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (!HasWatchedTag(other.SceneObject))
        {
            return;
        }

        AddInReach(other.SceneObject);
        isEating = true;

        // One strike at a time: a second one would swing the same neck at two things and hit a rival twice as
        // often. What enters meanwhile is struck when the running strike ends (see StrikeWhatStaysInReach).
        if (!IsStriking)
        {
            PlaceStrikeMarker(other);
            StartStrike();
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (!HasWatchedTag(other.SceneObject))
        {
            return;
        }

        if (pc.IsAlive())
        {
            pc.CheckIKActive();
        }

        AddInReach(other.SceneObject);

        // Keeps the far end of the swing on food that hops or is pushed; while a strike runs, only on what it
        // strikes, so a second thing in reach does not pull the swing off it.
        if (!_struck.IsAlive() || ReferenceEquals(other.SceneObject, _struck))
        {
            PlaceStrikeMarker(other);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerLeave(Collider other)
    {
        if (!HasWatchedTag(other.SceneObject))
        {
            return;
        }

        _inReach.Remove(other.SceneObject);

        // Only the food that left is dropped: one of two foods walking out must not cost the other its bite.
        if (food is null || ReferenceEquals(food.SceneObject, other.SceneObject) || !food.IsAlive())
        {
            food = null;
        }

        isEating = false;
    }

    private void ChooseTargetAndAim(Vector3 restPosition)
    {
        float best = 0f;
        if (_targets.Count == 0)
        {
            // Nothing left to eat or fight: the neck goes home and this sensing stops aiming for good.
            pc!.ActivateIK(false);
            Enabled = false;
        }
        else
        {
            target = _targets[0];
            if (target.IsAlive())
            {
                best = Vector3.Distance(target.Transform.Position, restPosition);
            }
            else
            {
                _targets.RemoveAt(0);
                pc!.ActivateIK(false);
            }
        }

        _aimOrigin = restPosition;
        _targets.RemoveAll(static t => !t.IsAlive());

        // Strictly closer only: of two at the same distance the earlier one stays.
        for (int i = 0; i < _targets.Count; i++)
        {
            float d = Vector3.Distance(_targets[i].Transform.Position, restPosition);
            if (d < best)
            {
                target = _targets[i];
                best = d;
            }
        }

        if (!target.IsAlive())
        {
            return;
        }

        _aimDirection = VectorMath.SafeNormalize(target.Transform.Position - restPosition);
        Vector3 p = _aimOrigin + (_aimDirection * targRadius);
        if (pc!.IKEnabled && IKtarget.IsAlive())
        {
            // The IK target keeps its height, so the head stays level while it turns.
            Transform ik = IKtarget.Transform;
            ik.Position = new Vector3(p.X, ik.Position.Y, p.Z);
        }
    }

    private void PlaceStrikeMarker(Collider other)
    {
        food = other.SceneObject.GetComponent<Food>();
        if (!IKtarget1.IsAlive())
        {
            return;
        }

        IKtarget1.Transform.Position = food.IsAlive() ? food.Transform.Position : other.Transform.Position;
        localPosition = IKtarget1.Transform.LocalPosition;
    }

    private bool HasWatchedTag(SceneObject candidate)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            if (candidate.CompareTag(tags[i]))
            {
                return true;
            }
        }

        return false;
    }
}
