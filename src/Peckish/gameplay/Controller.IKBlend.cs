using System.Collections;
using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

public partial class Controller
{
    private readonly List<IKBlend> _blends = new(2);

    private IKBlend TakeBlend(bool blendIn)
    {
        for (int i = 0; i < _blends.Count; i++)
        {
            if (!_blends[i].IsInUse)
            {
                _blends[i].Begin(blendIn);
                return _blends[i];
            }
        }

        var blend = new IKBlend(this);
        _blends.Add(blend);
        blend.Begin(blendIn);
        return blend;
    }

    /// <summary>
    /// One IK blend of a controller, in or out, written out as the steps of a routine so the object can be run
    /// again once its routine has ended (the routine disposes it then).
    /// </summary>
    /// <remarks>
    /// Blend-in: the solver goes on and the routine waits a frame; then each frame the IK target moves from home
    /// towards where it was placed that frame by the blend fraction; at the end the solver is on and the IK
    /// counts as enabled. Blend-out: the IK stops counting as enabled at once, the target moves from where it
    /// was back home over the same fractions, and the solver goes off at the end. The target and home are read
    /// afresh at each use; a missing target, or a missing solver at the start of a blend-in, ends it early.
    /// </remarks>
    private sealed class IKBlend : IEnumerator, IDisposable
    {
        private const int STARTING = 0;
        private const int WAITED_FOR_SOLVER = 1;
        private const int SHOWED_STEP = 2;

        private readonly Controller _owner;
        private bool _blendIn;
        private int _state;
        private float _fraction;
        private Vector3 _start;

        public IKBlend(Controller owner) => _owner = owner;

        public bool IsInUse { get; private set; }

        public object? Current => null;

        public void Begin(bool blendIn)
        {
            _blendIn = blendIn;
            _state = STARTING;
            _fraction = 0f;
            IsInUse = true;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case STARTING when _blendIn:
                    if (!_owner.SetSolver(true))
                    {
                        return false;
                    }

                    _state = WAITED_FOR_SOLVER;
                    return true;
                case STARTING:
                    Transform? target = _owner.IKTarget;
                    if (target is null)
                    {
                        return false;
                    }

                    _start = target.LocalPosition;
                    _owner.IKEnabled = false;
                    break;
                case SHOWED_STEP:
                    _fraction = BlendFraction.Next(_fraction, _owner.BlendSteps);
                    break;
            }

            return ShowStep();
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => IsInUse = false;

        private bool ShowStep()
        {
            if (!BlendFraction.IsRunning(_fraction))
            {
                _owner.SetSolver(_blendIn);
                _owner.IKEnabled = _blendIn;
                return false;
            }

            Transform? target = _owner.IKTarget;
            if (target is null)
            {
                return false;
            }

            Vector3 home = _owner.trCh!.localHomePosition;
            target.LocalPosition = _blendIn
                ? VectorMath.Slerp(home, target.LocalPosition, _fraction)
                : VectorMath.Slerp(_start, home, _fraction);
            _state = SHOWED_STEP;
            return true;
        }
    }
}
