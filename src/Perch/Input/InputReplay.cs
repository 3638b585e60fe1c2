using System.Numerics;
using Perch.Core;

namespace Perch.Input;

/// <summary>
/// Plays an <see cref="InputReplayFile"/> into the frame's snapshot in place of the device, and gives the frame
/// loop the recorded frame times.
/// </summary>
/// <remarks>
/// <para>The replay holds what the file has pressed so far: fingers stay down from their <c>down</c> to their
/// <c>up</c>, keys from <c>key-down</c> to <c>key-up</c>, axes where their last line put them. Each frame it reports
/// that held state, so the snapshot's phases and edges come out as they did for the device. A gamepad counts as
/// attached once an axis line has played. The mouse stays still: the desktop's mouse is recorded as finger 0.</para>
/// <para>Before the first <c>dt</c> line the device's own frame time applies. Past the last line the input stays
/// as the file left it. Positions are scaled when the screen is not the size the file was recorded in. Main
/// thread only; a frame allocates nothing.</para>
/// </remarks>
public sealed class InputReplay : IFrameDeltaSource
{
    private readonly InputReplayFile _file;
    private readonly int[] _fingerIds = new int[InputSnapshot.MAX_TOUCHES];
    private readonly double[] _fingerX = new double[InputSnapshot.MAX_TOUCHES];
    private readonly double[] _fingerY = new double[InputSnapshot.MAX_TOUCHES];
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    private int _fingerCount;
    private int _next;
    private bool _hasDelta;
    private double _delta;
    private bool _hasGamepad;

    /// <summary>Starts playing a file from its frame 0.</summary>
    public InputReplay(InputReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
    }

    /// <summary>The file being played.</summary>
    public InputReplayFile File => _file;

    /// <summary>True once every line of the file has played.</summary>
    public bool IsFinished => _next == _file.Events.Count;

    /// <inheritdoc />
    public double FrameDelta(int frameIndex, double measuredSeconds)
    {
        PlayUpTo(frameIndex);
        return _hasDelta ? _delta : measuredSeconds;
    }

    /// <summary>
    /// Plays the lines up to frame <paramref name="frameIndex"/> and reports the held input into a snapshot between its
    /// BeginUpdate and EndUpdate; <paramref name="screenWidth"/> and <paramref name="screenHeight"/> are the current screen's.
    /// </summary>
    public void Report(int frameIndex, ref InputSnapshot snapshot, int screenWidth, int screenHeight)
    {
        PlayUpTo(frameIndex);
        for (int k = 1; k < _keys.Length; k++)
        {
            snapshot.SetKey((Key)k, _keys[k]);
        }

        // File positions are from the top-left corner; the snapshot's from the lower-left. Worked in double, the
        // flip gives back the very float the device reported when the screen is the recorded size.
        double scaleX = (double)screenWidth / _file.Width;
        double scaleY = (double)screenHeight / _file.Height;
        for (int i = 0; i < _fingerCount; i++)
        {
            var position = new Vector2((float)(_fingerX[i] * scaleX), (float)(screenHeight - (_fingerY[i] * scaleY)));
            snapshot.ReportTouch(_fingerIds[i], position);
        }

        snapshot.SetGamepadConnected(_hasGamepad);
        if (_hasGamepad)
        {
            for (int a = 0; a < _axes.Length; a++)
            {
                snapshot.SetGamepadAxis((GamepadAxis)a, _axes[a]);
            }
        }
    }

    private void PlayUpTo(int frameIndex)
    {
        IReadOnlyList<InputReplayEvent> events = _file.Events;
        while (_next < events.Count && events[_next].Frame <= frameIndex)
        {
            Play(events[_next]);
            _next++;
        }
    }

    private void Play(in InputReplayEvent e)
    {
        switch (e.Kind)
        {
            case InputReplayEventKind.Delta:
                _hasDelta = true;
                _delta = e.Value;
                break;
            case InputReplayEventKind.Down:
                _fingerIds[_fingerCount] = e.Finger;
                _fingerX[_fingerCount] = e.X;
                _fingerY[_fingerCount] = e.Y;
                _fingerCount++;
                break;
            case InputReplayEventKind.Move:
                int moved = IndexOf(e.Finger);
                _fingerX[moved] = e.X;
                _fingerY[moved] = e.Y;
                break;
            case InputReplayEventKind.Up:
                Lift(IndexOf(e.Finger));
                break;
            case InputReplayEventKind.KeyDown or InputReplayEventKind.KeyUp:
                _keys[(int)e.Key] = e.Kind == InputReplayEventKind.KeyDown;
                break;
            default:
                _axes[(int)e.Axis] = (float)e.Value;
                _hasGamepad = true;
                break;
        }
    }

    // The file was checked when read: a finger that moves or lifts is down.
    private int IndexOf(int finger) => Array.IndexOf(_fingerIds, finger, 0, _fingerCount);

    private void Lift(int index)
    {
        // Keep the order of the others: the snapshot keeps touches in the order they began.
        for (int j = index + 1; j < _fingerCount; j++)
        {
            _fingerIds[j - 1] = _fingerIds[j];
            _fingerX[j - 1] = _fingerX[j];
            _fingerY[j - 1] = _fingerY[j];
        }

        _fingerCount--;
    }
}
