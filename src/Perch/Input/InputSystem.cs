using System.Numerics;
using Perch.Core;

namespace Perch.Input;

/// <summary>
/// This frame's input: touches, mouse, keys and the gamepad, read from the device once per frame in the
/// input stage (or from a <see cref="ScriptedInput"/> or an <see cref="InputReplay"/> when one is set).
/// </summary>
/// <remarks>
/// <para>Positions are pixels from the lower-left corner of the screen, y up. Without a touch screen the
/// primary mouse button acts as touch 0 with the phases Began, Moved or Stationary, and Ended; the device
/// (or the script) reports it that way, so touch-driven code works on the desktop.</para>
/// <para>The first system of the engine's order, so every later system of the input stage reads this frame's
/// snapshot. Main thread only; a frame's poll allocates nothing.</para>
/// <para>A <see cref="Recorder"/> writes down every frame's snapshot, whichever source gave it, with the frame's
/// real seconds; a <see cref="Replay"/> plays such a file back, frame times included.</para>
/// </remarks>
public sealed class InputSystem : EngineSystem, IFrameDeltaSource
{
    private InputSnapshot _snapshot;
    private double _frameDelta;
    private InputReplay? _replay;
    private InputRecorder? _recorder;

    /// <summary>When set, input comes from this script instead of the device (tests, bots).</summary>
    public ScriptedInput? Script { get; set; }

    /// <summary>
    /// When set, input comes from this replay instead of the device or the script, and each frame lasts the
    /// replay's recorded time. Set it before the first frame: the replay counts frames from the engine's first.
    /// </summary>
    public InputReplay? Replay
    {
        get => _replay;
        set
        {
            _replay = value;
            UpdateDeltaSource();
        }
    }

    /// <summary>When set, every frame's input and real seconds are written to it (set it before the first frame).</summary>
    public InputRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            UpdateDeltaSource();
        }
    }

    /// <summary>The whole snapshot of this frame.</summary>
    public ref readonly InputSnapshot Snapshot => ref _snapshot;

    /// <summary>This frame's touches, including ones that ended this frame.</summary>
    public TouchList Touches => new(this);

    /// <summary>Number of touches this frame, including ones that ended this frame.</summary>
    public int TouchCount => _snapshot.TouchCount;

    /// <summary>Mouse position in pixels from the lower-left corner.</summary>
    public Vector2 MousePosition => _snapshot.MousePosition;

    /// <summary>Mouse movement since the last frame in pixels.</summary>
    public Vector2 MouseDelta => _snapshot.MouseDelta;

    /// <summary>Wheel movement this frame.</summary>
    public float MouseWheel => _snapshot.MouseWheel;

    /// <summary>True when a gamepad is attached.</summary>
    public bool IsGamepadConnected => _snapshot.IsGamepadConnected;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1), in the order they began.</summary>
    public Touch GetTouch(int index) => _snapshot.GetTouch(index);

    /// <summary>Finds this frame's touch of a finger.</summary>
    public bool TryGetTouchByFingerId(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _snapshot.TouchCount; i++)
        {
            touch = _snapshot.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                return true;
            }
        }

        touch = default;
        return false;
    }

    /// <summary>True while the mouse button is held.</summary>
    public bool IsMouseButtonDown(MouseButton button) => _snapshot.IsMouseButtonDown(button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool WasMouseButtonPressed(MouseButton button) => _snapshot.WasMouseButtonPressed(button);

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool WasMouseButtonReleased(MouseButton button) => _snapshot.WasMouseButtonReleased(button);

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => _snapshot.IsKeyDown(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _snapshot.WasKeyPressed(key);

    /// <summary>True in the frame the key came up.</summary>
    public bool WasKeyReleased(Key key) => _snapshot.WasKeyReleased(key);

    /// <summary>True while the gamepad button is held.</summary>
    public bool IsGamepadButtonDown(GamepadButton button) => _snapshot.IsGamepadButtonDown(button);

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool WasGamepadButtonPressed(GamepadButton button) => _snapshot.WasGamepadButtonPressed(button);

    /// <summary>The gamepad axis: sticks −1..1 (y up), triggers 0..1; 0 without a gamepad.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _snapshot.GetGamepadAxis(axis);

    /// <inheritdoc />
    protected internal override void OnInput()
    {
        int frame = Engine.Time.FrameCount;
        IDevice device = Engine.Device;
        ScriptedInput? script = Script;
        if (_replay is not null)
        {
            _snapshot.BeginUpdate();
            _replay.Report(frame - 1, ref _snapshot, device.ScreenWidth, device.ScreenHeight);
            _snapshot.EndUpdate();
        }
        else if (script is not null)
        {
            _snapshot.BeginUpdate();
            script.Report(ref _snapshot);
            _snapshot.EndUpdate();
        }
        else
        {
            device.PollInput(ref _snapshot);
        }

        _recorder?.RecordFrame(frame - 1, _frameDelta, _snapshot, device.ScreenHeight);
    }

    /// <inheritdoc />
    double IFrameDeltaSource.FrameDelta(int frameIndex, double measuredSeconds)
    {
        _frameDelta = _replay is null ? measuredSeconds : _replay.FrameDelta(frameIndex, measuredSeconds);
        return _frameDelta;
    }

    // The frame loop asks this system for the frame time only while a replay or a recording needs it.
    private void UpdateDeltaSource()
    {
        GameTime time = Engine.Time;
        bool isNeeded = _replay is not null || _recorder is not null;
        if (isNeeded)
        {
            time.DeltaSource = this;
        }
        else if (ReferenceEquals(time.DeltaSource, this))
        {
            time.DeltaSource = null;
        }
    }
}
