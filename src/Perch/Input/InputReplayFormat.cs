using System.Globalization;

namespace Perch.Input;

/// <summary>
/// The words and number forms of input replay files, shared by the reader and the writer so a recording always
/// reads back as it was written.
/// </summary>
/// <remarks>
/// A file starts with <c>peckish-input 1</c> and <c>window W H</c>, may say <c>seed N</c> (the run's random seed)
/// next, then has one event a line: <c>FRAME EVENT ARGUMENTS</c>.
/// <c>#</c> starts a comment. Numbers use a dot for decimals and are written in their shortest form that reads
/// back to the same value.
/// </remarks>
public static class InputReplayFormat
{
    /// <summary>The first word of every file.</summary>
    public const string MAGIC = "peckish-input";

    /// <summary>The version this build reads and writes.</summary>
    public const int VERSION = 1;

    /// <summary>The word of the window size line.</summary>
    public const string WINDOW = "window";

    /// <summary>The word of the line with the recorded run's random seed.</summary>
    public const string SEED = "seed";

    private const int MAX_LINE = 128;

    private static readonly string[] s_eventNames = ["dt", "down", "move", "up", "key-down", "key-up", "axis"];

    // Both enums count up from 0 without gaps, so a value is the index of its name.
    private static readonly string[] s_keyNames = Enum.GetNames<Key>();

    private static readonly string[] s_axisNames = Enum.GetNames<GamepadAxis>();

    /// <summary>The file's word for an event kind.</summary>
    public static string NameOf(InputReplayEventKind kind) => s_eventNames[(int)kind];

    /// <summary>Finds the event kind a word names.</summary>
    public static bool TryParseKind(ReadOnlySpan<char> word, out InputReplayEventKind kind)
    {
        for (int i = 0; i < s_eventNames.Length; i++)
        {
            if (word.SequenceEqual(s_eventNames[i]))
            {
                kind = (InputReplayEventKind)i;
                return true;
            }
        }

        kind = default;
        return false;
    }

    /// <summary>Writes the two header lines.</summary>
    public static void WriteHeader(TextWriter writer, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(MAGIC + " ");
        writer.WriteLine(VERSION.ToString(CultureInfo.InvariantCulture));
        writer.WriteLine(WINDOW + " " + width.ToString(CultureInfo.InvariantCulture) + " " + height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the line with the run's random seed, which goes right after the header.</summary>
    public static void WriteSeed(TextWriter writer, int seed)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteLine(SEED + " " + seed.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes one event as a line, without allocating.</summary>
    public static void WriteEvent(TextWriter writer, in InputReplayEvent e)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Span<char> line = stackalloc char[MAX_LINE];
        int n = 0;
        Append(line, ref n, e.Frame);
        Append(line, ref n, NameOf(e.Kind));
        switch (e.Kind)
        {
            case InputReplayEventKind.Delta:
                Append(line, ref n, e.Value);
                break;
            case InputReplayEventKind.Down or InputReplayEventKind.Move or InputReplayEventKind.Up:
                Append(line, ref n, e.Finger);
                Append(line, ref n, e.X);
                Append(line, ref n, e.Y);
                break;
            case InputReplayEventKind.KeyDown or InputReplayEventKind.KeyUp:
                Append(line, ref n, KeyName(e.Key));
                break;
            default:
                Append(line, ref n, AxisName(e.Axis));
                Append(line, ref n, e.Value);
                break;
        }

        writer.WriteLine(line[..n]);
    }

    /// <summary>The engine's name of a key, as files spell it.</summary>
    public static string KeyName(Key key) => s_keyNames[(int)key];

    /// <summary>Finds the key a name spells (any letter case); numbers and <c>None</c> are not key names.</summary>
    public static bool TryParseKey(ReadOnlySpan<char> name, out Key key) => TryFind(s_keyNames, 1, name, out key);

    /// <summary>The engine's name of a gamepad axis, as files spell it.</summary>
    public static string AxisName(GamepadAxis axis) => s_axisNames[(int)axis];

    /// <summary>Finds the gamepad axis a name spells (any letter case).</summary>
    public static bool TryParseAxis(ReadOnlySpan<char> name, out GamepadAxis axis) => TryFind(s_axisNames, 0, name, out axis);

    /// <summary>Reads a number the way files write it; infinities and NaN are not numbers here.</summary>
    public static bool TryParseNumber(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static bool TryFind<T>(string[] names, int first, ReadOnlySpan<char> name, out T value)
        where T : struct, Enum
    {
        for (int i = first; i < names.Length; i++)
        {
            if (name.Equals(names[i], StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse<T>(names[i]);
                return true;
            }
        }

        value = default;
        return false;
    }

    private static void Append(Span<char> line, ref int n, string word)
    {
        Space(line, ref n);
        word.AsSpan().CopyTo(line[n..]);
        n += word.Length;
    }

    private static void Append(Span<char> line, ref int n, int value)
    {
        Space(line, ref n);
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> line, ref int n, double value)
    {
        Space(line, ref n);

        // "R" is the shortest text that reads back as the very same double: replays must not drift.
        value.TryFormat(line[n..], out int written, "R", CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Space(Span<char> line, ref int n)
    {
        if (n > 0)
        {
            line[n++] = ' ';
        }
    }
}
