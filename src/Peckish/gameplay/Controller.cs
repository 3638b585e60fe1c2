using System.Numerics;
using Perch.Animation;
using Perch.Core;
using Perch.IK;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// Moves a pigeon (the player's or an enemy's) by its heading every physics step, turns its visible model
/// towards the heading, drives the "Run" and "Attack" animation switches and blends the neck's IK on and off.
/// </summary>
/// <remarks>
/// Derived controllers fill <see cref="dir"/> in <see cref="GetDirection"/>. Only the model (<see cref="pigeon"/>)
/// turns; the character's own object keeps its rotation, so its local axes stay the world's.
/// </remarks>
public class Controller : Component
{
    /// <summary>Animation switch of walking.</summary>
    public const string RUN_PARAMETER = "Run";

    /// <summary>Animation switch of a strike.</summary>
    public const string ATTACK_PARAMETER = "Attack";

    // Made once: a blend starts every time a neck's target enters or leaves its sector, so starting one must not
    // allocate once a few have run.
    private static readonly RoutineStep<IKBlend> s_blendStep = BlendStep;

    /// <summary>Point the base steering heads for; enemies set it to the player while chasing.</summary>
    [Designer]
    public SceneObject? target;

    /// <summary>True while a strike sequence of this character's neck runs; the model does not turn meanwhile.</summary>
    [Designer]
    public bool isEating;

    /// <summary>Last vertical joystick value (player only).</summary>
    public float vAxis;

    /// <summary>Last horizontal joystick value (player only).</summary>
    public float hAxis;

    /// <summary>Movement per physics step before scaling by <see cref="speed"/>; also the facing the model turns to.</summary>
    public Vector3 dir;

    /// <summary>Distance per physics step for a unit heading, world units.</summary>
    [Designer]
    public float speed;

    /// <summary>True when the neck solver is fully on (after a blend-in finished; false from a blend-out's start).</summary>
    public bool IKEnabled;

    /// <summary>The solver that bends the neck towards the IK target.</summary>
    [Designer]
    public FabrikSolver? ikSolver;

    /// <summary>This character's neck sensing.</summary>
    [Designer]
    public TriggerCheck? trCh;

    /// <summary>Length of an IK blend in frames: the fraction grows by 1/steps per frame (at least 1).</summary>
    [Designer]
    public int steps = 4;

    /// <summary>The visible model: its rotation is the character's facing.</summary>
    [Designer]
    public SceneObject? pigeon;

    /// <summary>Holds the "Run" and "Attack" switches.</summary>
    [Designer]
    public Animator? anim;

    /// <summary>Points on this character at which an attacker's neck aims.</summary>
    [Designer]
    public List<SceneObject> attackPoints = new();

    /// <summary>This character's health and attack.</summary>
    [Designer]
    public Stats? stats;

    /// <summary>Sets <see cref="dir"/> for this physics step and the "Run" switch.</summary>
    public virtual void GetDirection()
    {
        if (!target.IsAlive())
        {
            return;
        }

        dir = target.Transform.Position - Transform.Position;
        AnimateMove(!ModelTurn.IsZero(dir));
    }

    /// <summary>Turns the model most of the way (85 %) towards <paramref name="direction"/> at once.</summary>
    public void RotateDirection(Vector3 direction)
    {
        if (pigeon.IsAlive())
        {
            pigeon.Transform.Rotation = VectorMath.Slerp(pigeon.Transform.Rotation, VectorMath.LookRotation(direction), ModelTurn.DIRECT_FRACTION);
        }
    }

    /// <summary>Sets the "Run" switch.</summary>
    public void AnimateMove(bool state)
    {
        if (anim.IsAlive())
        {
            anim.SetBool(RUN_PARAMETER, state);
        }
    }

    /// <summary>Sets the "Attack" switch.</summary>
    public void AnimateAttack(bool state)
    {
        if (anim.IsAlive())
        {
            anim.SetBool(ATTACK_PARAMETER, state);
        }
    }

    /// <summary>Starts a blend-in when the solver is off; does nothing while it is on.</summary>
    public void CheckIKActive()
    {
        if (ikSolver.IsAlive() && !ikSolver.Enabled)
        {
            ActivateIK(true);
        }
    }

    /// <summary>
    /// The direction of the last blend asked for: true after a blend-in (and before any blend), false after a
    /// blend-out. Lets callers that hold the neck off ask for a blend-out once instead of every frame.
    /// </summary>
    public bool IsIKRequested { get; private set; } = true;

    /// <summary>Starts a blend of the neck's IK, in (true) or out (false); every call starts one of its own.</summary>
    public void ActivateIK(bool state)
    {
        IsIKRequested = state;
        StartBlend(state);
    }

    /// <inheritdoc />
    protected override void OnStart() => IKEnabled = true;

    /// <inheritdoc />
    protected override void OnStep()
    {
        GetDirection();

        // Per physics step, not per second: speed is tuned against the project's step length.
        Transform.Translate(dir * speed, Space.Self);
        if (!isEating && pigeon.IsAlive())
        {
            pigeon.Transform.Rotation = ModelTurn.Towards(pigeon.Transform.Rotation, dir, ModelTurn.STEP_FRACTION);
        }
    }

    private float BlendSteps => steps < 1 ? 1f : steps;

    private Transform? IKTarget => trCh.IsAlive() && trCh.IKtarget.IsAlive() ? trCh.IKtarget.Transform : null;

    private bool SetSolver(bool enabled)
    {
        if (!ikSolver.IsAlive())
        {
            return false;
        }

        ikSolver.Enabled = enabled;
        return true;
    }

    /// <summary>One IK blend of a controller, in or out: the state its routine steps carry.</summary>
    private struct IKBlend
    {
        public Controller Owner;
        public bool IsBlendIn;
        public float Fraction;

        // Where a blend-out found the target: it moves from there back home.
        public Vector3 Start;
    }

    private void StartBlend(bool blendIn) => RunRoutine(new IKBlend { Owner = this, IsBlendIn = blendIn }, s_blendStep);

    // Blend-in: the solver goes on and the routine waits a frame; then each frame the IK target moves from home
    // towards where it was placed that frame by the blend fraction; at the end the solver is on and the IK counts
    // as enabled. Blend-out: the IK stops counting as enabled at once, the target moves from where it was back
    // home over the same fractions, and the solver goes off at the end. The target and home are read afresh at
    // each use; a missing target, or a missing solver at the start of a blend-in, ends it early.
    private static bool BlendStep(ref IKBlend blend, int step, ref object? wait)
    {
        Controller owner = blend.Owner;
        int firstPose = blend.IsBlendIn ? 1 : 0;
        if (step == 0 && blend.IsBlendIn)
        {
            return owner.SetSolver(true);
        }

        if (step == 0)
        {
            Transform? start = owner.IKTarget;
            if (start is null)
            {
                return false;
            }

            blend.Start = start.LocalPosition;
            owner.IKEnabled = false;
        }
        else if (step > firstPose)
        {
            blend.Fraction = BlendFraction.Next(blend.Fraction, owner.BlendSteps);
        }

        if (!BlendFraction.IsRunning(blend.Fraction))
        {
            owner.SetSolver(blend.IsBlendIn);
            owner.IKEnabled = blend.IsBlendIn;
            return false;
        }

        Transform? target = owner.IKTarget;
        if (target is null)
        {
            return false;
        }

        Vector3 home = owner.trCh!.localHomePosition;
        target.LocalPosition = blend.IsBlendIn
            ? VectorMath.Slerp(home, target.LocalPosition, blend.Fraction)
            : VectorMath.Slerp(blend.Start, home, blend.Fraction);
        return true;
    }
}
