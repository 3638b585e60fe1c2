using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

public partial class Controller
{
    // Made once: a blend starts every time a neck's target enters or leaves its sector, so starting one must not
    // allocate once a few have run.
    private static readonly RoutineStep<IKBlend> s_blendStep = BlendStep;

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
