using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

public partial class TriggerCheck
{
    // Swings pace an attack on a character at attackReload / (7 × steps) per pose.
    private const float CHARACTER_PACE_DIVISOR = 7f;

    // Safe to share between overlapping strikes: the scheduler reads the length at the moment of the yield.
    private readonly WaitSeconds _swingWait = new(0f);

    // Made once for every neck: the engine keeps the ended strikes' routines and hands them to the next strike, so
    // a pigeon pecking every second or so allocates nothing.
    private static readonly RoutineStep<Strike> s_strikeStep = static (ref Strike strike, int step, ref object? wait) => strike.Advance(ref wait);
    private static readonly RoutineEnd<Strike> s_strikeEnd = static (ref Strike strike) => strike.StopCounting();

    private void StartStrike() => RunRoutine(new Strike(this), s_strikeStep, s_strikeEnd);

    /// <summary>
    /// The peck: swings the IK target from home out to the strike marker and back, facing what it strikes, and
    /// lands a bite on food or a hit on a character at the far end of each swing.
    /// </summary>
    /// <remarks>
    /// What is struck is chosen among what is in reach when the strike starts (see <see cref="ChooseStrikeInReach"/>),
    /// not from the closest candidate alone: a rival touching the head is fought even while a food lies closer.
    /// Written as steps over its own fields, run by the engine as a step routine; its end, which also comes when the
    /// strike is cut short (its object deactivated or destroyed), stops it counting as running.
    /// </remarks>
    private struct Strike
    {
        private readonly TriggerCheck _neck;
        private Step _step;
        private SceneObject? _rival;
        private Controller? _rivalController;
        private SceneObject? _aimedPart;
        private float _fraction;
        private float _reload;
        private bool _isCounted;

        public Strike(TriggerCheck neck)
        {
            _neck = neck;
            _step = Step.Start;
        }

        private enum Step
        {
            Start,
            RivalBlow,
            RivalOut,
            RivalOutNext,
            RivalBack,
            RivalBackNext,
            FoodBite,
            FoodOut,
            FoodOutNext,
            FoodBack,
            FoodBackNext,
            Finish,
            Done,
        }

        // Runs the strike up to its next wait (true) or its end (false).
        public bool Advance(ref object? wait)
        {
            TriggerCheck n = _neck;
            while (true)
            {
                switch (_step)
                {
                    case Step.Start:
                        if (!StartOn(n))
                        {
                            _step = Step.Done;
                            return false;
                        }

                        break;
                    case Step.RivalBlow:
                        List<SceneObject> points = _rivalController!.attackPoints;
                        int k = AttackPointChoice.Choose(points.Count, n.Engine.Random);
                        _aimedPart = k < 0 ? _rival : points[k];
                        _fraction = 0f;
                        _step = Step.RivalOut;
                        break;
                    case Step.RivalOut:
                        if (BlendFraction.IsRunning(_fraction))
                        {
                            n.SwingTo(n.localHomePosition, n.localPosition, _fraction, _aimedPart);
                            wait = n.CharacterPace();
                            _step = Step.RivalOutNext;
                            return true;
                        }

                        LandBlow(n);
                        _fraction = 0f;
                        _step = Step.RivalBack;
                        break;
                    case Step.RivalOutNext:
                        _fraction = BlendFraction.Next(_fraction, n.steps);
                        _step = Step.RivalOut;
                        break;
                    case Step.RivalBack:
                        if (BlendFraction.IsRunning(_fraction))
                        {
                            n.SwingTo(n.localPosition, n.localHomePosition, _fraction, _aimedPart);
                            wait = n.CharacterPace();
                            _step = Step.RivalBackNext;
                            return true;
                        }

                        // Goes on while the rival stays in reach; the neck turning to a closer food does not end a fight.
                        _step = n.isEating && n.IsInReach(_rival) ? Step.RivalBlow : Step.Finish;
                        break;
                    case Step.RivalBackNext:
                        _fraction = BlendFraction.Next(_fraction, n.steps);
                        _step = Step.RivalBack;
                        break;
                    case Step.FoodBite:
                        // A rival that hit this pigeon and is in reach ends the meal: the next strike fights it.
                        if (!n.food.IsAlive() || n.IsAttackerInReach())
                        {
                            _step = Step.Finish;
                            break;
                        }

                        n.pc!.isEating = true;
                        _reload = n.food!.reloadTime;
                        n.pc.AnimateAttack(true);
                        _fraction = 0f;
                        _step = Step.FoodOut;
                        break;
                    case Step.FoodOut:
                        if (BlendFraction.IsRunning(_fraction) && n.food.IsAlive())
                        {
                            n.SwingTo(n.localHomePosition, n.localPosition, _fraction, n.food);
                            wait = n.FoodPace(_reload);
                            _step = Step.FoodOutNext;
                            return true;
                        }

                        Bite(n);
                        _fraction = 0f;
                        _step = Step.FoodBack;
                        break;
                    case Step.FoodOutNext:
                        _fraction = BlendFraction.Next(_fraction, n.steps);
                        _step = Step.FoodOut;
                        break;
                    case Step.FoodBack:
                        if (BlendFraction.IsRunning(_fraction))
                        {
                            n.SwingTo(n.localPosition, n.localHomePosition, _fraction, n.food);
                            wait = n.FoodPace(_reload);
                            _step = Step.FoodBackNext;
                            return true;
                        }

                        _step = Step.FoodBite;
                        break;
                    case Step.FoodBackNext:
                        _fraction = BlendFraction.Next(_fraction, n.steps);
                        _step = Step.FoodBack;
                        break;
                    case Step.Finish:
                        if (n.pc.IsAlive())
                        {
                            n.pc.AnimateAttack(false);
                            n.pc.isEating = false;
                            n.pc.ActivateIK(true);
                        }

                        // The routine's end, right after this step returns, stops the strike counting as running.
                        _step = Step.Done;
                        return false;
                    default:
                        return false;
                }
            }
        }

        // Picks what is struck; false when there is nothing to strike (and nothing to reset either).
        private bool StartOn(TriggerCheck n)
        {
            if (!n.pc.IsAlive())
            {
                return false;
            }

            SceneObject? struck = n.ChooseStrikeInReach() ?? n.target;
            bool isCharacter = struck.IsAlive() && struck.GetComponent<Food>() is null;
            Controller? rival = isCharacter ? struck!.GetComponent<Controller>() : null;
            if (isCharacter && rival is null)
            {
                return false;
            }

            n._runningStrikes++;
            n._struck = struck;
            _isCounted = true;
            if (!isCharacter)
            {
                _step = Step.FoodBite;
                return true;
            }

            _rival = struck;
            _rivalController = rival;
            n.pc!.isEating = true;
            n.pc.AnimateAttack(true);
            _step = Step.RivalBlow;
            return true;
        }

        private readonly void LandBlow(TriggerCheck n)
        {
            Controller rival = _rivalController!;
            Stats? victim = _rival.IsAlive() ? rival.stats : null;
            if (victim.IsAlive() && n.pc.IsAlive() && n.pc.stats.IsAlive())
            {
                victim.Damage(n.pc.stats.attack);
                n.CountBlow();
                if (rival.trCh.IsAlive())
                {
                    rival.trCh.NoteHitBy(n.pc.SceneObject);
                }
            }
            else if (n.pc.IsAlive())
            {
                n.pc.ActivateIK(false);
            }
        }

        // Cleared means the food left the trigger volume mid-reach: no bite, and the neck lets go.
        private static void Bite(TriggerCheck n)
        {
            if (n.food is not null)
            {
                n.CountBlow();
                n.food.Eat(1);
            }
            else
            {
                n.pc!.ActivateIK(false);
            }
        }

        public void StopCounting()
        {
            if (!_isCounted)
            {
                return;
            }

            _isCounted = false;
            _neck._runningStrikes--;
            if (_neck._runningStrikes == 0)
            {
                _neck._struck = null;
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
