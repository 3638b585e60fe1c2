namespace Perch.Input;

/// <summary>One line of an input replay file: what happens to the input in which frame.</summary>
/// <remarks>Touch positions are window pixels from the top-left corner, as in the file (the snapshot's y grows upwards).</remarks>
public readonly record struct InputReplayEvent
{
    /// <summary>The frame it happens in; 0 is the first frame of the run.</summary>
    public int Frame { get; init; }

    /// <summary>What it does.</summary>
    public InputReplayEventKind Kind { get; init; }

    /// <summary>The finger of a down, move or up.</summary>
    public int Finger { get; init; }

    /// <summary>The key of a key-down or key-up.</summary>
    public Key Key { get; init; }

    /// <summary>The axis of an axis line.</summary>
    public GamepadAxis Axis { get; init; }

    /// <summary>A touch's x in window pixels from the left edge.</summary>
    public double X { get; init; }

    /// <summary>A touch's y in window pixels from the top edge.</summary>
    public double Y { get; init; }

    /// <summary>A dt line's seconds, or an axis line's value.</summary>
    public double Value { get; init; }

    /// <summary>The line of the file it was read from (1 is the first); 0 for events made in code.</summary>
    public int Line { get; init; }
}
