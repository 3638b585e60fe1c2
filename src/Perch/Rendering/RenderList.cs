using System.Runtime.CompilerServices;

namespace Perch.Rendering;

/// <summary>
/// A growable array of structs that is cleared, not freed, between frames, so refilling it each frame
/// allocates nothing once it has reached its working size.
/// </summary>
/// <remarks>Items are written in place through the reference <see cref="Add()"/> returns.</remarks>
public sealed class RenderList<T> where T : struct
{
    private T[] _items;

    /// <summary>Creates a list with room for <paramref name="capacity"/> items.</summary>
    public RenderList(int capacity = 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _items = new T[Math.Max(capacity, 1)];
    }

    /// <summary>Number of items added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The item at <paramref name="index"/>, by reference.</summary>
    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    /// <summary>The live items as a span (valid until the next add).</summary>
    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>Appends a default item and returns a reference to fill it in.</summary>
    public ref T Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref T item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>Makes room for at least <paramref name="capacity"/> items, so that filling up to that many grows nothing.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _items.Length)
        {
            Array.Resize(ref _items, capacity);
        }
    }

    /// <summary>Appends a copy of <paramref name="item"/>.</summary>
    public void Add(in T item) => Add() = item;

    /// <summary>Forgets all items; keeps the storage. Reference fields are cleared so nothing is kept alive.</summary>
    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(_items, 0, Count);
        }

        Count = 0;
    }
}
