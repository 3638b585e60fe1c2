namespace Perch.Input;

/// <summary>What one line of an input replay file does.</summary>
public enum InputReplayEventKind
{
    /// <summary><c>dt SECONDS</c>: every frame from this one on lasts that many real seconds.</summary>
    Delta,

    /// <summary><c>down FINGER X Y</c>: a finger touches the screen.</summary>
    Down,

    /// <summary><c>move FINGER X Y</c>: a held finger moves.</summary>
    Move,

    /// <summary><c>up FINGER X Y</c>: a held finger lifts.</summary>
    Up,

    /// <summary><c>key-down NAME</c>: a key goes down and stays held.</summary>
    KeyDown,

    /// <summary><c>key-up NAME</c>: a held key comes up.</summary>
    KeyUp,

    /// <summary><c>axis NAME VALUE</c>: a gamepad axis moves to a value and stays there.</summary>
    Axis,
}
