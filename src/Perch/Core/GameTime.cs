namespace Perch.Core;

/// <summary>
/// The engine's clocks for one frame: scaled game time, unscaled real time and the fixed physics step.
/// </summary>
/// <remarks>
/// Written only by the frame loop at the start of a frame (and while it runs fixed steps); read by everyone.
/// Totals are kept in double so that long runs and exact step counts do not drift.
/// </remarks>
public sealed class GameTime
{
    private const double STEP_EPSILON = 1e-9;

    private double _frameDelta;
    private double _unscaledDelta;
    private double _time;
    private double _unscaledTime;
    private double _accumulator;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame; inside a physics step callback it is the fixed step.</summary>
    public float DeltaTime => IsInFixedStep ? _fixedDeltaTime : (float)_frameDelta;

    /// <summary>Real seconds of this frame, capped at <see cref="MaxDeltaTime"/>, ignoring the time scale.</summary>
    public float UnscaledDeltaTime => (float)_unscaledDelta;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time => (float)_time;

    /// <summary>Real seconds since the engine started.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled seconds since start, full precision, for timers that must not drift.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Real seconds since start, full precision.</summary>
    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Factor from real to game time; 0 freezes game time (physics, scaled waits).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time per physics step (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped, not owed.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Cap on one frame's real delta in seconds, so a stall does not fling the simulation.</summary>
    public float MaxDeltaTime { get; set; } = 0.333f;

    /// <summary>Frames started since the engine was created (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames a second the device paces to; 0 or less runs as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When set, it decides each frame's real delta instead of the device (a replay plays its recorded times).</summary>
    public IFrameDeltaSource? DeltaSource { get; set; }

    /// <summary>True while the frame loop runs the physics step callbacks.</summary>
    public bool IsInFixedStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="realDeltaSeconds"/> and returns how many fixed steps it owes.</summary>
    internal int BeginFrame(double realDeltaSeconds)
    {
        FrameCount++;
        _unscaledDelta = Math.Clamp(realDeltaSeconds, 0, MaxDeltaTime);
        _frameDelta = _unscaledDelta * _timeScale;
        _unscaledTime += _unscaledDelta;
        _time += _frameDelta;

        _accumulator += _frameDelta;
        int steps = 0;
        while (_accumulator + STEP_EPSILON >= _fixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _accumulator -= _fixedDeltaTime;
            steps++;
        }

        // Falling behind for good (a slow machine): forget the debt instead of spiralling into ever longer frames.
        if (steps == MaxStepsPerFrame && _accumulator >= _fixedDeltaTime)
        {
            _accumulator %= _fixedDeltaTime;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }
}
