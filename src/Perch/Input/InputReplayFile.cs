using System.Globalization;

namespace Perch.Input;

/// <summary>
/// A whole input replay file, read and checked: the window it was recorded in and its events in frame order.
/// The format is described on <see cref="InputReplayFormat"/> and in the README.
/// </summary>
/// <remarks>
/// Reading checks everything a replay relies on, so playing never meets a bad line: the header, the window line,
/// each event's words and numbers, frames that never go backwards, fingers that are down before they move or
/// lift, and presses released no earlier than the frame after (a frame cannot see both). The first fault stops the reading with an <see cref="InputReplayFormatException"/>.
/// </remarks>
public sealed class InputReplayFile
{
    private const int MAX_WINDOW_SIDE = 8192;

    private InputReplayFile(string name, int width, int height, int? seed, InputReplayEvent[] events)
    {
        Name = name;
        Width = width;
        Height = height;
        Seed = seed;
        Events = events;
    }

    /// <summary>The file as it was named to the reader.</summary>
    public string Name { get; }

    /// <summary>Width in pixels of the window it was recorded in.</summary>
    public int Width { get; }

    /// <summary>Height in pixels of the window it was recorded in.</summary>
    public int Height { get; }

    /// <summary>The random seed of the recorded run, from its <c>seed</c> line; null when the file has none.</summary>
    public int? Seed { get; }

    /// <summary>The events in the order of the file (frames never go backwards).</summary>
    public IReadOnlyList<InputReplayEvent> Events { get; }

    /// <summary>The frame of the last event; −1 when there are none.</summary>
    public int LastFrame => Events.Count == 0 ? -1 : Events[^1].Frame;

    /// <summary>Reads and checks a file.</summary>
    /// <exception cref="InputReplayFormatException">A line is malformed.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputReplayFile Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var reader = new StreamReader(path);
        return Parse(reader, path);
    }

    /// <summary>Reads and checks a replay from text; <paramref name="name"/> is what the error messages call it.</summary>
    /// <exception cref="InputReplayFormatException">A line is malformed.</exception>
    public static InputReplayFile Parse(TextReader reader, string name)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(name);
        var parser = new Parser(name);
        string? text;
        while ((text = reader.ReadLine()) is not null)
        {
            parser.Read(text);
        }

        return parser.Finish();
    }

    private sealed class Parser(string name)
    {
        private readonly List<InputReplayEvent> _events = [];
        private readonly List<int> _fingersDown = [];
        private readonly List<int> _fingerDownFrames = [];
        private readonly Dictionary<Key, int> _keyDownFrames = [];
        private int _line;
        private bool _hasHeader;
        private int _width;
        private int _height;
        private int? _seed;

        public void Read(string text)
        {
            _line++;
            ReadOnlySpan<char> content = text.AsSpan();
            int comment = content.IndexOf('#');
            if (comment >= 0)
            {
                content = content[..comment];
            }

            string[] words = content.ToString().Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                return;
            }

            if (!_hasHeader)
            {
                ReadHeader(words);
            }
            else if (_width == 0)
            {
                ReadWindow(words);
            }
            else if (words[0] == InputReplayFormat.SEED)
            {
                ReadSeed(words);
            }
            else
            {
                _events.Add(ReadEvent(words));
            }
        }

        public InputReplayFile Finish()
        {
            if (!_hasHeader)
            {
                throw Fault(0, "missing header: the first line must be '" + InputReplayFormat.MAGIC + " " + InputReplayFormat.VERSION + "'");
            }

            if (_width == 0)
            {
                throw Fault(0, "missing '" + InputReplayFormat.WINDOW + " W H' line after the header");
            }

            return new InputReplayFile(name, _width, _height, _seed, [.. _events]);
        }

        private void ReadHeader(string[] words)
        {
            if (words[0] != InputReplayFormat.MAGIC)
            {
                throw Fault("missing header: the first line must be '" + InputReplayFormat.MAGIC + " " + InputReplayFormat.VERSION + "'");
            }

            if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            {
                throw Fault("the header needs one version number, as in '" + InputReplayFormat.MAGIC + " " + InputReplayFormat.VERSION + "'");
            }

            if (version != InputReplayFormat.VERSION)
            {
                throw Fault("version " + version + " is not supported (this build reads version " + InputReplayFormat.VERSION + ")");
            }

            _hasHeader = true;
        }

        private void ReadWindow(string[] words)
        {
            if (words[0] != InputReplayFormat.WINDOW)
            {
                throw Fault("missing '" + InputReplayFormat.WINDOW + " W H' line after the header");
            }

            if (words.Length != 3 || !TryParseSide(words[1], out _width) || !TryParseSide(words[2], out _height))
            {
                _width = 0;
                throw Fault("the window line needs a width and a height in pixels (1 to " + MAX_WINDOW_SIDE + "), as in 'window 540 960'");
            }
        }

        private void ReadSeed(string[] words)
        {
            if (_seed is not null || _events.Count > 0)
            {
                throw Fault("the seed line comes once, right after the window line");
            }

            if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                throw Fault("the seed line needs one whole number, as in 'seed 12345'");
            }

            _seed = seed;
        }

        private InputReplayEvent ReadEvent(string[] words)
        {
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                throw Fault("bad frame number '" + words[0] + "' (a whole number from 0)");
            }

            int previous = _events.Count == 0 ? 0 : _events[^1].Frame;
            if (frame < previous)
            {
                throw Fault("frame " + frame + " goes backwards (the line before is at frame " + previous + ")");
            }

            if (words.Length < 2)
            {
                throw Fault("an event is missing after frame " + frame);
            }

            if (!InputReplayFormat.TryParseKind(words[1], out InputReplayEventKind kind))
            {
                throw Fault("unknown event '" + words[1] + "' (known: dt, down, move, up, key-down, key-up, axis)");
            }

            var e = new InputReplayEvent { Frame = frame, Kind = kind, Line = _line };
            return kind switch
            {
                InputReplayEventKind.Delta => e with { Value = ReadSeconds(words) },
                InputReplayEventKind.Down or InputReplayEventKind.Move or InputReplayEventKind.Up => ReadTouch(words, e),
                InputReplayEventKind.KeyDown or InputReplayEventKind.KeyUp => ReadKeyEvent(words, e),
                _ => ReadAxis(words, e),
            };
        }

        private double ReadSeconds(string[] words)
        {
            ExpectArguments(words, 1, "SECONDS");
            double seconds = Number(words[2], "seconds");
            if (seconds < 0)
            {
                throw Fault("dt " + words[2] + " is negative");
            }

            return seconds;
        }

        private InputReplayEvent ReadTouch(string[] words, InputReplayEvent e)
        {
            ExpectArguments(words, 3, "FINGER X Y");
            if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int finger))
            {
                throw Fault("bad finger '" + words[2] + "' (a whole number from 0)");
            }

            e = e with { Finger = finger, X = Number(words[3], "x"), Y = Number(words[4], "y") };
            int index = _fingersDown.IndexOf(finger);
            if (e.Kind == InputReplayEventKind.Down)
            {
                if (index >= 0)
                {
                    throw Fault("finger " + finger + " is already down");
                }

                if (_fingersDown.Count == InputSnapshot.MAX_TOUCHES)
                {
                    throw Fault("more than " + InputSnapshot.MAX_TOUCHES + " fingers down at once");
                }

                _fingersDown.Add(finger);
                _fingerDownFrames.Add(e.Frame);
            }
            else if (index < 0)
            {
                throw Fault("finger " + finger + " is not down");
            }
            else if (e.Kind == InputReplayEventKind.Up)
            {
                // A frame sees a finger down or up, never both: a tap lifts in a later frame.
                if (_fingerDownFrames[index] == e.Frame)
                {
                    throw Fault("finger " + finger + " lifts in the frame it went down; lift it a frame later");
                }

                _fingersDown.RemoveAt(index);
                _fingerDownFrames.RemoveAt(index);
            }

            return e;
        }

        private InputReplayEvent ReadKeyEvent(string[] words, InputReplayEvent e)
        {
            ExpectArguments(words, 1, "NAME");
            if (!InputReplayFormat.TryParseKey(words[2], out Key key))
            {
                throw Fault("unknown key '" + words[2] + "' (the engine's key names: W, Left, Space, Digit1, F5 ...)");
            }

            if (e.Kind == InputReplayEventKind.KeyDown)
            {
                _keyDownFrames.TryAdd(key, e.Frame);
            }
            else if (_keyDownFrames.Remove(key, out int downFrame) && downFrame == e.Frame)
            {
                throw Fault("key " + words[2] + " comes up in the frame it went down; release it a frame later");
            }

            return e with { Key = key };
        }

        private InputReplayEvent ReadAxis(string[] words, InputReplayEvent e)
        {
            ExpectArguments(words, 2, "NAME VALUE");
            if (!InputReplayFormat.TryParseAxis(words[2], out GamepadAxis axis))
            {
                throw Fault("unknown axis '" + words[2] + "' (known: " + string.Join(", ", Enum.GetNames<GamepadAxis>()) + ")");
            }

            return e with { Axis = axis, Value = Number(words[3], "axis value") };
        }

        private void ExpectArguments(string[] words, int count, string form)
        {
            if (words.Length != count + 2)
            {
                throw Fault("'" + words[1] + "' takes " + form + ", found " + (words.Length - 2) + " value" + (words.Length == 3 ? string.Empty : "s"));
            }
        }

        private double Number(string text, string what) =>
            InputReplayFormat.TryParseNumber(text, out double value) ? value : throw Fault("bad number '" + text + "' for " + what);

        private static bool TryParseSide(string text, out int side) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side is > 0 and <= MAX_WINDOW_SIDE;

        private InputReplayFormatException Fault(string problem) => Fault(_line, problem);

        private InputReplayFormatException Fault(int line, string problem) => new(name, line, problem);
    }
}
