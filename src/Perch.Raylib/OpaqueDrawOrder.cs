using System.Numerics;

namespace Perch.Raylib;

/// <summary>
/// The opaque meshes of one view that are drawn one by one, nearest first, so that the depth test rejects the
/// hidden pixels of what lies behind before they are shaded.
/// </summary>
/// <remarks>
/// A mesh is placed by the far side of its bounding sphere (the distance to its centre plus its radius): a large
/// surface such as the ground, whose centre may be close to the eye, then goes after the things standing on it.
/// The storage grows as needed and is kept, so steady frames allocate nothing. Main thread only.
/// </remarks>
internal sealed class OpaqueDrawOrder
{
    private int[] _items = new int[64];
    private float[] _keys = new float[64];

    /// <summary>The number of meshes added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The draw list index of the <paramref name="position"/>-th mesh to draw.</summary>
    public int this[int position] => _items[position];

    /// <summary>Forgets every mesh added.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds the mesh at <paramref name="item"/> with its world bounding sphere, seen from <paramref name="eye"/>.</summary>
    public void Add(int item, Vector3 centre, float radius, Vector3 eye)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }

        _items[Count] = item;
        _keys[Count] = Vector3.Distance(centre, eye) + radius;
        Count++;
    }

    /// <summary>Orders the meshes added, nearest far side first.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
