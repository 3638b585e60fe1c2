using System.Numerics;
using Perch.Core;
using Perch.Particles;
using Perch.Physics;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// A piece of food: a goal of the level that takes pecks, shedding crumbs, stepping through smaller visual
/// stages, hopping and pulsing, with a cool-down between accepted pecks; a peck on used-up food removes it.
/// </summary>
public class Food : Component
{
    /// <summary>The line written for every accepted peck, whatever the food.</summary>
    public const string PECK_LOG_LINE = "Bread Jump";

    // Speed of the squash pulse: fraction per (second × second of reload time).
    private const float PULSE_RATE = 128f;

    // The settling push after the hop, as a multiple of jumpPower.
    private const float SETTLE_FORCE_FACTOR = 200f;

    /// <summary>Health left; each accepted peck subtracts its amount (may go below 0).</summary>
    [Designer]
    public int health = 3;

    /// <summary>Full health, used only to size the stages.</summary>
    [Designer]
    public int maxHealth = 3;

    /// <summary>Health per visual stage (maxHealth / stage count, truncated).</summary>
    public int statePoints;

    /// <summary>Emitter for the crumbs of a peck; replaced before the first frame by the last emitter tagged <see cref="tag"/>.</summary>
    [Designer]
    public ParticleEmitter? effect;

    /// <summary>Crumbs per accepted peck.</summary>
    [Designer]
    public int particlesAmount = 8;

    /// <summary>The food's own rigid body (found before the first frame).</summary>
    public Rigidbody? rig;

    /// <summary>Cool-down after an accepted peck, seconds; also paces the neck's reach and the pulse.</summary>
    [Designer]
    public float reloadTime = 0.15f;

    /// <summary>False during the cool-down; a peck is accepted only while true.</summary>
    public bool reloaded = true;

    /// <summary>Visual stages, 0 = whole, last = the last remains.</summary>
    [Designer]
    public List<SceneObject> states = new();

    /// <summary>Tag of the object carrying this food's crumb emitter (not the food's own tag).</summary>
    [Designer]
    public string tag = "";

    /// <summary>Strength of the hop impulse; also scales the settling push.</summary>
    [Designer]
    public float jumpPower = 1f;

    /// <summary>Local scale at the top of the pulse.</summary>
    [Designer]
    public Vector3 maxSize = new(1.2f, 1.2f, 1.2f);

    /// <summary>The resting local scale, taken before the first frame.</summary>
    public Vector3 minSize = Vector3.One;

    // The cool-down and the pulse run as step routines from the engine's pool: food is pecked every few frames in
    // play, and an iterator made for each peck would allocate in steady frames.
    private static readonly RoutineStep<Food> s_reloadStep = ReloadStep;
    private static readonly RoutineStep<Pulse> s_pulseStep = PulseStep;

    private readonly WaitSeconds _reloadWait = new(0f);

    /// <summary>One peck of <paramref name="amount"/>; ignored during the cool-down.</summary>
    public void Eat(int amount)
    {
        if (!reloaded || IsDestroyed || SceneObject.IsMarkedForDestroy || !effect.IsAlive())
        {
            return;
        }

        effect.Emit(Transform.Position, particlesAmount);
        if (health <= 0)
        {
            SceneObject.Destroy();
            StartReload();
            return;
        }

        health -= amount;
        if (!ShowStage())
        {
            return;
        }

        Log.Info(PECK_LOG_LINE);
        if (!rig.IsAlive())
        {
            return;
        }

        rig.AddForce(Vector3.UnitY * jumpPower, ForceMode.Impulse);
        RunRoutine(new Pulse { Owner = this }, s_pulseStep);
        StartReload();
    }

    /// <summary>Takes health off without any of a peck's effects.</summary>
    public void DecreaseHealth(int amount) => health -= amount;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Framework.Services.Level.AddTarget(SceneObject);
        minSize = Transform.LocalScale;
        statePoints = FoodStages.PointsPerStage(maxHealth, states.Count);
        reloaded = true;
        rig = GetComponent<Rigidbody>();

        var emitters = new List<ParticleEmitter>();
        Engine.FindAll(emitters);
        for (int i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].CompareTag(tag))
            {
                effect = emitters[i];
            }
        }
    }

    /// <inheritdoc />
    protected override void OnStep()
    {
        // A pigeon walks by being moved into what is ahead, so each step's contact would send the food sliding off
        // out of reach of the beak. Food goes only as far as it is pushed and stops where the push stops.
        if (rig.IsAlive() && !rig.IsKinematic)
        {
            Vector3 v = rig.Velocity;
            if (v.X != 0f || v.Z != 0f)
            {
                rig.Velocity = new Vector3(0f, v.Y, 0f);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Framework.Services.Level.RemoveTarget(SceneObject);

    private bool ShowStage()
    {
        int count = states.Count;
        if (count == 0)
        {
            return true;
        }

        int shown = FoodStages.StageFor(health, count, statePoints);
        int last = shown < 0 ? count - 1 : shown;
        for (int j = 0; j <= last; j++)
        {
            if (!states[j].IsAlive())
            {
                Log.Error("FOOD: [" + Name + "] stage " + j + " is missing.");
                return false;
            }

            states[j].SetActive(j == shown);
        }

        return true;
    }

    private void StartReload() => RunRoutine(this, s_reloadStep);

    // Off at once, back on once the cool-down has passed.
    private static bool ReloadStep(ref Food food, int step, ref object? wait)
    {
        if (step == 0)
        {
            food.reloaded = false;
            food._reloadWait.Seconds = food.reloadTime;
            wait = food._reloadWait;
            return true;
        }

        food.reloaded = true;
        return false;
    }

    // The squash pulse: up to maxSize a frame at a time, a settling push, and back down to the resting size.
    private static bool PulseStep(ref Pulse pulse, int step, ref object? wait)
    {
        Food food = pulse.Owner;
        if (step > 0)
        {
            pulse.Fraction += food.Time.DeltaTime * food.reloadTime * PULSE_RATE;
            if (pulse.Fraction > 1f)
            {
                if (pulse.IsShrinking)
                {
                    return false;
                }

                if (food.rig.IsAlive())
                {
                    food.rig.AddForce(-Vector3.UnitY * food.jumpPower * SETTLE_FORCE_FACTOR, ForceMode.Force);
                }

                pulse.IsShrinking = true;
                pulse.Fraction = 0f;
            }
        }

        food.Transform.LocalScale = pulse.IsShrinking
            ? VectorMath.Slerp(food.maxSize, food.minSize, pulse.Fraction)
            : VectorMath.Slerp(food.minSize, food.maxSize, pulse.Fraction);
        return true;
    }

    private struct Pulse
    {
        public Food Owner;
        public float Fraction;
        public bool IsShrinking;
    }
}
