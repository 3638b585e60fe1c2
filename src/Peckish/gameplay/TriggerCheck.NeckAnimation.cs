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
    /// <remarks>
    /// What is struck is chosen among what is in reach when the strike starts (see <see cref="ChooseStrikeInReach"/>),
    /// not from the closest candidate alone: a rival touching the head is fought even while a food lies closer.
    /// </remarks>
    private IEnumerator NeckAnimation()
    {
        if (!pc.IsAlive())
        {
            yield break;
        }

        SceneObject? struck = ChooseStrikeInReach() ?? target;
        bool isCharacter = struck.IsAlive() && struck.GetComponent<Food>() is null;
        if (isCharacter && struck!.GetComponent<Controller>() is null)
        {
            // Neither food nor a character: nothing to strike, and nothing to reset either.
            yield break;
        }

        _runningStrikes++;
        _struck = struck;
        try
        {
            IEnumerator strike = isCharacter ? AttackCharacter(struck!) : PeckFood();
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
        finally
        {
            _runningStrikes--;
            if (_runningStrikes == 0)
            {
                _struck = null;
            }
        }
    }

    private IEnumerator AttackCharacter(SceneObject tr)
    {
        Controller struck = tr.GetComponent<Controller>()!;
        List<SceneObject> targs = struck.attackPoints;
        pc!.isEating = true;
        pc.AnimateAttack(true);

        // Goes on while the rival stays in reach; the neck turning to a closer food does not end a fight.
        do
        {
            int k = AttackPointChoice.Choose(targs.Count, Engine.Random);
            SceneObject? attackTarg = k < 0 ? tr : targs[k];

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                SwingTo(localHomePosition, localPosition, i, attackTarg);
                yield return CharacterPace();
            }

            Stats? victim = tr.IsAlive() ? struck.stats : null;
            if (victim.IsAlive() && pc.IsAlive() && pc.stats.IsAlive())
            {
                victim.Damage(pc.stats.attack);
                CountBlow();
                if (struck.trCh.IsAlive())
                {
                    struck.trCh.NoteHitBy(pc.SceneObject);
                }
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
        while (IsInReach(tr));
    }

    private IEnumerator PeckFood()
    {
        // A rival that hit this pigeon and is in reach ends the meal: the next strike fights it.
        while (food.IsAlive() && !IsAttackerInReach())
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

                SwingTo(localHomePosition, localPosition, i, food);
                yield return FoodPace(r);
            }

            // Cleared means the food left the trigger volume mid-reach: no bite, and the neck lets go.
            if (food is not null)
            {
                CountBlow();
                food.Eat(1);
            }
            else
            {
                pc.ActivateIK(false);
            }

            for (float i = 0f; BlendFraction.IsRunning(i); i = BlendFraction.Next(i, steps))
            {
                SwingTo(localPosition, localHomePosition, i, food);
                yield return FoodPace(r);
            }
        }
    }

    private void SwingTo(Vector3 from, Vector3 to, float fraction, Component? faceTowards) =>
        SwingTo(from, to, fraction, faceTowards.IsAlive() ? faceTowards.SceneObject : null);

    private void SwingTo(Vector3 from, Vector3 to, float fraction, SceneObject? faceTowards)
    {
        if (IKtarget.IsAlive())
        {
            IKtarget.Transform.LocalPosition = VectorMath.Lerp(from, to, fraction);
        }

        if (faceTowards.IsAlive() && pc.IsAlive() && pc.pigeon.IsAlive())
        {
            // Level: the head trigger and the neck's markers ride on the model, and a pitch towards food or a
            // rival's chest (both above the feet) would lift them off what is being struck.
            Transform model = pc.pigeon.Transform;
            Vector3 toward = faceTowards.Transform.Position - model.Position;
            toward.Y = 0f;
            if (!ModelTurn.IsZero(toward))
            {
                model.Rotation = VectorMath.LookRotation(toward);
            }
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
