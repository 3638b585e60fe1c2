namespace Perch.Input;

/// <summary>
/// This frame's touches as a read-only list that <c>foreach</c> walks without allocating.
/// </summary>
/// <remarks>Valid for the frame it was taken in; the next poll changes what it reads.</remarks>
public readonly struct TouchList
{
    private readonly InputSystem _input;

    internal TouchList(InputSystem input) => _input = input;

    /// <summary>Number of touches this frame, including ones that ended this frame.</summary>
    public int Count => _input.TouchCount;

    /// <summary>The touch at <paramref name="index"/>.</summary>
    public Touch this[int index] => _input.GetTouch(index);

    /// <summary>An allocation-free enumerator.</summary>
    public Enumerator GetEnumerator() => new(_input);

    /// <summary>Walks the touches in the order they began.</summary>
    public struct Enumerator
    {
        private readonly InputSystem _input;
        private int _index;

        internal Enumerator(InputSystem input)
        {
            _input = input;
            _index = -1;
        }

        /// <summary>The current touch.</summary>
        public readonly Touch Current => _input.GetTouch(_index);

        /// <summary>Moves to the next touch.</summary>
        public bool MoveNext() => ++_index < _input.TouchCount;
    }
}
