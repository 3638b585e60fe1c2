using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>Keeps a neck's IK off while its target lies outside the sector in front of the pigeon.</summary>
public class LimitIK : Component
{
    /// <summary>Largest allowed angle to the right of the facing (positive side), degrees.</summary>
    [Designer]
    public float leftAngle = 60f;

    /// <summary>Largest allowed angle to the left of the facing (negative side), degrees.</summary>
    [Designer]
    public float rightAngle = 60f;

    /// <summary>The neck whose target and controller are used.</summary>
    [Designer]
    public TriggerCheck? triggerCheck;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!triggerCheck.IsAlive() || !triggerCheck.pc.IsAlive())
        {
            return;
        }

        // While a strike runs it may swing at something other than the closest candidate (a rival hitting the
        // pigeon while a food lies closer): the sector is judged by what the neck swings at.
        Controller pc = triggerCheck.pc;
        SceneObject? target = triggerCheck.AimedAt;
        float angle = 0f;
        if (target.IsAlive() && pc.pigeon.IsAlive())
        {
            Transform model = pc.pigeon.Transform;
            angle = NeckAngleLimit.SignedAngle(model.Forward, target.Transform.Position - model.Position);
        }

        if (target.IsAlive() && NeckAngleLimit.IsInside(angle, leftAngle, rightAngle))
        {
            pc.CheckIKActive();
        }
        else if (pc.IsIKRequested || pc.IKEnabled)
        {
            // One blend-out per time the target leaves the sector: each blend is a routine of its own, so asking
            // every frame would start (and allocate) a new one every frame. A blend-in asked for meanwhile, or
            // one that still finished, turns the IK back on, and then it is blended out again.
            pc.ActivateIK(false);
        }
    }
}
