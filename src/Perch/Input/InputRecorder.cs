namespace Perch.Input;

/// <summary>
/// Writes each frame's input as lines of an input replay file (see <see cref="InputReplayFormat"/>): what changed
/// since the frame before, so <see cref="InputReplay"/> plays the same snapshots back.
/// </summary>
/// <remarks>
/// <para>Touches (the desktop's primary mouse button among them, as finger 0) become <c>down</c>, <c>move</c> and
/// <c>up</c> lines; held keys <c>key-down</c> and <c>key-up</c>; gamepad axes <c>axis</c> lines. A <c>dt</c> line
/// is written whenever the frame time changes. The other mouse buttons, the wheel, the pointer while no button is
/// held and the gamepad's buttons are not recorded: the game plays with touches, keys and the left stick.</para>
/// <para>Closing the recorder writes the last frame's time once more when nothing else happened in that frame, so
/// the file says how long the run lasted. Main thread only; a frame allocates nothing.</para>
/// </remarks>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private int _lastFrame = -1;
    private int _lastWrittenFrame = -1;
    private double _delta = double.NaN;
    private bool _isClosed;

    /// <summary>Starts a recording of a screen of <paramref name="width"/> × <paramref name="height"/> pixels; the header is written at once.</summary>
    /// <param name="writer">Where the lines go; the recorder owns it.</param>
    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="seed">The run's random seed, written after the header so the replay can use it; null writes none.</param>
    public InputRecorder(TextWriter writer, int width, int height, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _writer = writer;
        InputReplayFormat.WriteHeader(writer, width, height);
        if (seed is { } value)
        {
            InputReplayFormat.WriteSeed(writer, value);
        }

        writer.WriteLine("# frame event arguments; frames count from 0, the first frame of the run");
    }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _lastFrame + 1;

    /// <summary>Creates (or replaces) a file and starts recording into it.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public static InputRecorder Create(string path, int width, int height, int? seed = null) =>
        new(new StreamWriter(path, append: false), width, height, seed);

    /// <summary>
    /// Records frame <paramref name="frameIndex"/>: its real seconds and its snapshot, whose positions (from the
    /// lower-left corner) are turned to window pixels from the top-left of a screen <paramref name="screenHeight"/> high.
    /// </summary>
    public void RecordFrame(int frameIndex, double deltaSeconds, in InputSnapshot snapshot, int screenHeight)
    {
        ObjectDisposedException.ThrowIf(_isClosed, this);
        if (frameIndex <= _lastFrame)
        {
            throw new ArgumentOutOfRangeException(nameof(frameIndex), frameIndex, "Frames are recorded in order, once each.");
        }

        _lastFrame = frameIndex;
        if (deltaSeconds != _delta)
        {
            _delta = deltaSeconds;
            Write(new InputReplayEvent { Frame = frameIndex, Kind = InputReplayEventKind.Delta, Value = deltaSeconds });
        }

        RecordTouches(frameIndex, snapshot, screenHeight);
        RecordKeys(frameIndex, snapshot);
        RecordAxes(frameIndex, snapshot);
    }

    /// <summary>Ends the recording and writes out what is buffered; later frames are refused.</summary>
    public void Dispose()
    {
        if (_isClosed)
        {
            return;
        }

        if (_lastFrame > _lastWrittenFrame)
        {
            _writer.WriteLine("# the run ends with this frame");
            Write(new InputReplayEvent { Frame = _lastFrame, Kind = InputReplayEventKind.Delta, Value = _delta });
        }

        _isClosed = true;
        _writer.Dispose();
    }

    private void RecordTouches(int frameIndex, in InputSnapshot snapshot, int screenHeight)
    {
        for (int i = 0; i < snapshot.TouchCount; i++)
        {
            Touch touch = snapshot.GetTouch(i);
            InputReplayEventKind kind;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    kind = InputReplayEventKind.Down;
                    break;
                case TouchPhase.Moved:
                    kind = InputReplayEventKind.Move;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    kind = InputReplayEventKind.Up;
                    break;
                default:
                    continue;
            }

            // In double the flip is exact, so the replay's flip back gives the very float the snapshot holds.
            Write(new InputReplayEvent
            {
                Frame = frameIndex,
                Kind = kind,
                Finger = touch.FingerId,
                X = touch.Position.X,
                Y = screenHeight - (double)touch.Position.Y,
            });
        }
    }

    private void RecordKeys(int frameIndex, in InputSnapshot snapshot)
    {
        for (int k = 1; k < _keys.Length; k++)
        {
            bool isDown = snapshot.IsKeyDown((Key)k);
            if (isDown != _keys[k])
            {
                _keys[k] = isDown;
                Write(new InputReplayEvent
                {
                    Frame = frameIndex,
                    Kind = isDown ? InputReplayEventKind.KeyDown : InputReplayEventKind.KeyUp,
                    Key = (Key)k,
                });
            }
        }
    }

    private void RecordAxes(int frameIndex, in InputSnapshot snapshot)
    {
        for (int a = 0; a < _axes.Length; a++)
        {
            float value = snapshot.GetGamepadAxis((GamepadAxis)a);
            if (value != _axes[a])
            {
                _axes[a] = value;
                Write(new InputReplayEvent { Frame = frameIndex, Kind = InputReplayEventKind.Axis, Axis = (GamepadAxis)a, Value = value });
            }
        }
    }

    private void Write(in InputReplayEvent e)
    {
        InputReplayFormat.WriteEvent(_writer, e);
        _lastWrittenFrame = e.Frame;
    }
}
