using System.Collections;
using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

public partial class TriggerCheck
{
    // Swings pace an attack on a character at attackReload / (7 × steps) per pose.
    private const float CHARACTER_PACE_DIVISOR = 7f;

    // Safe to share between overlapping strikes: the scheduler reads the length at the moment of the yield.
    private readonly WaitSeconds _swingWait = new(0f);

    /// <summary>
    /// The peck: swings the IK target from home out to the strike marker and back, facing what it strikes, and
    /// lands a bite on food or a hit on a character at the far end of each swing.
    /// </summary>
    private IEnumerator NeckAnimation()
    {
        if (!pc.IsAlive())
        {
            yield break;
        }

        bool isCharacter = target.IsAlive() && target.GetComponent<Food>() is null;
        if (isCharacter && target!.GetComponent<Controller>() is null)
        {
            // Neither food nor a character: nothing to strike, and nothing to reset either.
            yield break;
        }

        IEnumerator strike = isCharacter ? AttackCharacter() : PeckFood();
        while (strike.MoveNext())
        {
            yield return strike.Current;
        }

        if (pc.IsAlive())
        {
            pc.AnimateAttack(false);
            pc.isEating = false;
            pc.ActivateIK(true);
        }
    }

    private IEnumerator AttackCharacter()
    {
        Controller struck = target!.GetComponent<Controller>()!;
        List<SceneObject> targs = struck.attackPoints;
        pc!.isEating = true;
        pc.AnimateAttack(true);
        SceneObject tr = target;

        // The same object even once destroyed: the loop ends when the neck turns to another target.
        while (ReferenceEquals(target, tr))
        {
            int k = AttackPointChoice.Choose(targs.Count, Engine.Random);
            SceneObject? attackTarg = k < 0 ? target : targs[k];

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                SwingTo(localHomePosition, localPosition, i, attackTarg);
                yield return CharacterPace();
            }

            Stats? victim = target.IsAlive() ? target.GetComponent<Controller>()?.stats : null;
            if (victim.IsAlive() && pc.IsAlive() && pc.stats.IsAlive())
            {
                victim.Damage(pc.stats.attack);
            }
            else if (pc.IsAlive())
            {
                pc.ActivateIK(false);
            }

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                SwingTo(localPosition, localHomePosition, i, attackTarg);
                yield return CharacterPace();
            }

            if (!isEating)
            {
                break;
            }
        }
    }

    private IEnumerator PeckFood()
    {
        while (food.IsAlive())
        {
            pc!.isEating = true;
            float r = food.reloadTime;
            pc.AnimateAttack(true);

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                if (!food.IsAlive())
                {
                    break;
                }

                SwingTo(localHomePosition, localPosition, i, target);
                yield return FoodPace(r);
            }

            // Cleared means the food left the trigger volume mid-reach: no bite, and the neck lets go.
            if (food is not null)
            {
                food.Eat(1);
            }
            else
            {
                pc.ActivateIK(false);
            }

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                SwingTo(localPosition, localHomePosition, i, target);
                yield return FoodPace(r);
            }
        }
    }

    private void SwingTo(Vector3 from, Vector3 to, float fraction, SceneObject? faceTowards)
    {
        if (IKtarget.IsAlive())
        {
            IKtarget.Transform.LocalPosition = VectorMath.Lerp(from, to, fraction);
        }

        if (faceTowards.IsAlive() && pc.IsAlive() && pc.pigeon.IsAlive())
        {
            Transform model = pc.pigeon.Transform;
            model.Rotation = VectorMath.LookRotation(faceTowards.Transform.Position - model.Position);
        }
    }

    private WaitSeconds CharacterPace()
    {
        float reload = pc.IsAlive() && pc.stats.IsAlive() ? pc.stats.attackReload : 0f;
        _swingWait.Seconds = reload / (steps * CHARACTER_PACE_DIVISOR);
        return _swingWait;
    }

    private WaitSeconds FoodPace(float reloadTime)
    {
        _swingWait.Seconds = reloadTime / steps;
        return _swingWait;
    }
}
