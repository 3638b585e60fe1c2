namespace Perch.Animation;

/// <summary>
/// The running state of one animator: parameter values, the current state and its time, and any cross-fade.
/// </summary>
/// <remarks>
/// Plain class with no engine dependency, so the state machine is testable on its own; the <c>Animator</c>
/// component owns one and writes its pose into transforms. Call <see cref="Update"/> once per frame, then
/// <see cref="Evaluate"/>. Neither allocates. Not thread-safe; use it from the main thread.
/// </remarks>
public sealed class AnimatorPlayback
{
    private readonly AnimatorController _controller;
    private readonly bool[] _parameters;
    private readonly float[] _fromValues;
    private readonly float[] _snapshot;
    private readonly float[] _lastPose;
    private bool _hasLastPose;

    private int _current;
    private float _currentSeconds;

    // During a fade the outgoing side is either a state that keeps playing or, when a fade was interrupted,
    // the frozen pose of the frame before the interruption (so the blend never jumps).
    private int _previous = -1;
    private float _previousSeconds;
    private bool _isFadingFromSnapshot;
    private float _fadeElapsed;
    private float _fadeSeconds;

    /// <summary>Starts playback of <paramref name="controller"/> in its default state with default parameter values.</summary>
    public AnimatorPlayback(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _parameters = new bool[controller.ParameterNames.Count];
        int bindings = controller.Bindings.Count;
        _fromValues = new float[bindings];
        _snapshot = new float[bindings];
        _lastPose = new float[bindings];
        Reset();
    }

    /// <summary>The data this playback runs.</summary>
    public AnimatorController Controller => _controller;

    /// <summary>Name of the state being played (the target state during a cross-fade).</summary>
    public string CurrentState => _controller.States[_current].Name;

    /// <summary>Seconds of clip time played in the current state (speed applied, not wrapped).</summary>
    public float CurrentStateSeconds => _currentSeconds;

    /// <summary>Passes of its clip the current state has played: 0.5 is half way through the first pass.</summary>
    public float CurrentStateNormalizedTime => NormalizedTime(_current, _currentSeconds);

    /// <summary>True while a cross-fade is blending the previous pose into the current state.</summary>
    public bool IsInTransition => _previous >= 0 || _isFadingFromSnapshot;

    /// <summary>Weight of the current state in the pose, 0..1; 1 outside a cross-fade.</summary>
    public float CurrentStateWeight => IsInTransition ? Math.Clamp(_fadeElapsed / _fadeSeconds, 0f, 1f) : 1f;

    /// <summary>Back to the default state at time 0 with every parameter at its default; any fade is dropped.</summary>
    public void Reset()
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            _parameters[i] = _controller.GetParameterDefault(i);
        }

        _current = _controller.DefaultStateIndex;
        _currentSeconds = 0f;
        _previous = -1;
        _isFadingFromSnapshot = false;
        _hasLastPose = false;
    }

    /// <summary>Sets a boolean parameter; false when the controller declares no parameter of that name (nothing changes).</summary>
    public bool TrySetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_controller.TryGetParameterIndex(name, out int index))
        {
            return false;
        }

        _parameters[index] = value;
        return true;
    }

    /// <summary>Reads a boolean parameter; false when the controller declares no parameter of that name.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _controller.TryGetParameterIndex(name, out int index) && _parameters[index];
    }

    /// <summary>Switches to a state by name, fading over <paramref name="fadeSeconds"/>; false when there is no such state.</summary>
    public bool Play(string state, float fadeSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentOutOfRangeException.ThrowIfNegative(fadeSeconds);
        if (!_controller.TryGetStateIndex(state, out int index))
        {
            return false;
        }

        BeginTransition(index, fadeSeconds);
        return true;
    }

    /// <summary>Advances the clocks by <paramref name="deltaSeconds"/>, ends a finished fade, then takes at most one transition whose conditions hold.</summary>
    public void Update(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f)
        {
            deltaSeconds = 0f;
        }

        _currentSeconds += deltaSeconds * _controller.GetStateSpeed(_current);
        if (IsInTransition)
        {
            _fadeElapsed += deltaSeconds;
            if (_previous >= 0)
            {
                _previousSeconds += deltaSeconds * _controller.GetStateSpeed(_previous);
            }

            if (_fadeElapsed >= _fadeSeconds)
            {
                _previous = -1;
                _isFadingFromSnapshot = false;
            }
        }

        AnimatorController.CompiledTransition[] transitions = _controller.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            AnimatorController.CompiledTransition t = transitions[i];
            if ((t.From >= 0 && t.From != _current) || t.To == _current || !ConditionsHold(t))
            {
                continue;
            }

            BeginTransition(t.To, t.FadeSeconds);
            return;
        }
    }

    /// <summary>
    /// Writes the pose into <paramref name="pose"/>, one value per entry of <see cref="AnimatorController.Bindings"/>.
    /// </summary>
    /// <param name="pose">On entry the rest value of each binding (used where a clip does not drive it); on return the animated values.</param>
    public void Evaluate(Span<float> pose)
    {
        if (pose.Length != _lastPose.Length)
        {
            throw new ArgumentException($"The pose needs {_lastPose.Length} values, one per binding.", nameof(pose));
        }

        if (IsInTransition)
        {
            Span<float> from = _fromValues;
            if (_isFadingFromSnapshot)
            {
                _snapshot.CopyTo(from);
            }
            else
            {
                pose.CopyTo(from);
                Sample(_previous, _previousSeconds, from);
            }

            Sample(_current, _currentSeconds, pose);
            float weight = CurrentStateWeight;
            IReadOnlyList<AnimationBinding> bindings = _controller.Bindings;
            for (int i = 0; i < pose.Length; i++)
            {
                pose[i] = bindings[i].IsRotation
                    ? LerpAngle(from[i], pose[i], weight)
                    : from[i] + ((pose[i] - from[i]) * weight);
            }
        }
        else
        {
            Sample(_current, _currentSeconds, pose);
        }

        pose.CopyTo(_lastPose);
        _hasLastPose = true;
    }

    private void Sample(int state, float playbackSeconds, Span<float> values)
    {
        AnimationClip clip = _controller.GetStateClip(state);
        int[] indices = _controller.StateBindingIndices[state];
        float time = clip.WrapTime(playbackSeconds);
        for (int c = 0; c < indices.Length; c++)
        {
            values[indices[c]] = clip.GetCurve(c).Curve.Evaluate(time);
        }
    }

    private bool ConditionsHold(AnimatorController.CompiledTransition t)
    {
        for (int c = 0; c < t.Parameters.Length; c++)
        {
            if (_parameters[t.Parameters[c]] != t.Values[c])
            {
                return false;
            }
        }

        return t.ExitTime < 0f || NormalizedTime(t.From < 0 ? _current : t.From, _currentSeconds) >= t.ExitTime;
    }

    private void BeginTransition(int to, float fadeSeconds)
    {
        if (fadeSeconds <= 0f)
        {
            _previous = -1;
            _isFadingFromSnapshot = false;
        }
        else if (IsInTransition)
        {
            // Interrupting a fade: blend onwards from what was last shown rather than from either state alone.
            if (_hasLastPose)
            {
                _lastPose.CopyTo(_snapshot, 0);
                _isFadingFromSnapshot = true;
                _previous = -1;
            }
        }
        else
        {
            _previous = _current;
            _previousSeconds = _currentSeconds;
        }

        _current = to;
        _currentSeconds = 0f;
        _fadeElapsed = 0f;
        _fadeSeconds = fadeSeconds;
    }

    private float NormalizedTime(int state, float seconds)
    {
        float length = _controller.GetStateClip(state).LengthSeconds;
        return length > 0f ? seconds / length : 1f;
    }

    private static float LerpAngle(float fromDegrees, float toDegrees, float t)
    {
        float delta = (toDegrees - fromDegrees) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return fromDegrees + (delta * t);
    }
}
