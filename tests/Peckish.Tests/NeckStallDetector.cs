using System.Globalization;
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Physics;

namespace Peckish.Tests;

/// <summary>
/// Watches every pigeon's neck, frame by frame, for a stall: a food or rival that stays inside the neck's
/// trigger volume for longer than twice that neck's strike time on it while the neck lands no blow at all.
/// </summary>
/// <remarks>
/// What counts as inside is read from the colliders themselves (head sphere against the other's box or
/// sphere), not from the neck's own bookkeeping, so a neck that has lost track of a contact is caught too.
/// A strike time is both halves of one swing (steps + 1 poses each), every pose rounded up to whole frames.
/// </remarks>
internal sealed class NeckStallDetector
{
    private readonly Engine _engine;
    private readonly double _frameSeconds;
    private readonly List<TriggerCheck> _necks = new();
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<(TriggerCheck Neck, SceneObject Other), double> _inReachSince = new();
    private readonly Dictionary<TriggerCheck, int> _blows = new();
    private readonly HashSet<(TriggerCheck, SceneObject)> _seen = new();
    private double _now;

    public NeckStallDetector(Engine engine, double frameSeconds)
    {
        _engine = engine;
        _frameSeconds = frameSeconds;
    }

    /// <summary>One line per stall found so far: the scene, who, what, and for how long.</summary>
    public List<string> Stalls { get; } = new();

    /// <summary>Pairs of a neck and something seen inside its reach so far (so a run can show it was watched).</summary>
    public int ContactsSeen { get; private set; }

    /// <summary>Strike time of <paramref name="neck"/> on <paramref name="other"/>, seconds, frames rounded up.</summary>
    public double StrikeSeconds(TriggerCheck neck, SceneObject other)
    {
        float steps = neck.steps;
        float pace = other.GetComponent<Food>() is Food food
            ? food.reloadTime / steps
            : (neck.pc?.stats?.attackReload ?? 0f) / (steps * 7f);
        double poseSeconds = Math.Max(1.0, Math.Ceiling((pace / _frameSeconds) - 1e-6)) * _frameSeconds;
        int poses = BlendFraction.CountSteps(steps);
        return 2.0 * poses * poseSeconds;
    }

    /// <summary>Call once after every frame.</summary>
    public void Watch()
    {
        _now += _frameSeconds;
        _necks.Clear();
        _engine.FindAll(_necks);
        _objects.Clear();
        _engine.GetActiveObjects(_objects);
        _seen.Clear();
        foreach (TriggerCheck neck in _necks)
        {
            if (!neck.IsAlive() || !neck.pc.IsAlive() || !neck.pc.Enabled || neck.GetComponent<SphereCollider>() is not SphereCollider head)
            {
                continue;
            }

            int blows = neck.BlowsLanded;
            bool struck = !_blows.TryGetValue(neck, out int before) || blows != before;
            _blows[neck] = blows;
            foreach (SceneObject other in _objects)
            {
                if (!IsWatched(neck, other) || ReferenceEquals(other, neck.pc.SceneObject) || !Overlaps(head, other))
                {
                    continue;
                }

                var key = (neck, other);
                _seen.Add(key);
                if (struck || !_inReachSince.TryGetValue(key, out double since))
                {
                    if (!_inReachSince.ContainsKey(key))
                    {
                        ContactsSeen++;
                    }

                    _inReachSince[key] = _now;
                    continue;
                }

                double waited = _now - since;
                if (waited > 2.0 * StrikeSeconds(neck, other))
                {
                    Stalls.Add(neck.SceneObject.Scene.Name + ": " + neck.pc.Name + " stood " + waited.ToString("0.00", CultureInfo.InvariantCulture) +
                        " s with " + other.Name + " in reach and struck nothing");
                    _inReachSince[key] = _now;
                }
            }
        }

        foreach (var key in _inReachSince.Keys.Where(k => !_seen.Contains(k)).ToList())
        {
            _inReachSince.Remove(key);
        }
    }

    private static bool IsWatched(TriggerCheck neck, SceneObject other)
    {
        for (int i = 0; i < neck.tags.Count; i++)
        {
            if (other.CompareTag(neck.tags[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(SphereCollider head, SceneObject other)
    {
        Vector3 centre = head.Transform.TransformPoint(head.Center);
        Vector3 closest;
        if (other.GetComponent<BoxCollider>() is BoxCollider box && !box.IsTrigger)
        {
            Vector3 boxCentre = other.Transform.TransformPoint(box.Center);
            Vector3 half = box.Size * 0.5f * other.Transform.LocalScale;
            closest = Vector3.Clamp(centre, boxCentre - half, boxCentre + half);
            return Vector3.Distance(centre, closest) <= head.Radius;
        }

        if (other.GetComponent<SphereCollider>() is SphereCollider body && !body.IsTrigger)
        {
            return Vector3.Distance(centre, other.Transform.TransformPoint(body.Center)) <= head.Radius + body.Radius;
        }

        return false;
    }
}
