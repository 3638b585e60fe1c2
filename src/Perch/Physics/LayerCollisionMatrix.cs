namespace Perch.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, every pair on by default.</summary>
/// <remarks>Also decides which solid shapes a trigger reports. Read during the step, so change it between steps only.</remarks>
public sealed class LayerCollisionMatrix
{
    /// <summary>Number of layers.</summary>
    public const int LAYER_COUNT = 32;

    private readonly uint[] _rows = new uint[LAYER_COUNT];

    /// <summary>Creates a matrix in which every layer collides with every layer.</summary>
    public LayerCollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>Raised after any change, so the world can drop contacts the new matrix forbids.</summary>
    public event Action? Changed;

    /// <summary>Turns collision between layers <paramref name="a"/> and <paramref name="b"/> on or off (both directions).</summary>
    public void Set(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }

        Changed?.Invoke();
    }

    /// <summary>Replaces the whole matrix; <paramref name="collide"/>[a, b] or [b, a] off turns the pair off.</summary>
    public void SetAll(bool[,] collide)
    {
        ArgumentNullException.ThrowIfNull(collide);
        if (collide.GetLength(0) != LAYER_COUNT || collide.GetLength(1) != LAYER_COUNT)
        {
            throw new ArgumentException("The layer matrix must be 32 by 32.", nameof(collide));
        }

        for (int a = 0; a < LAYER_COUNT; a++)
        {
            uint row = 0;
            for (int b = 0; b < LAYER_COUNT; b++)
            {
                if (collide[a, b] && collide[b, a])
                {
                    row |= 1u << b;
                }
            }

            _rows[a] = row;
        }

        Changed?.Invoke();
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool Collides(int a, int b) => (_rows[a & 31] & (1u << b)) != 0;

    /// <summary>The bit mask of layers that collide with layer <paramref name="layer"/>.</summary>
    public uint MaskOf(int layer)
    {
        CheckLayer(layer);
        return _rows[layer];
    }

    internal static void CheckLayer(int layer, string name = "layer")
    {
        if ((uint)layer >= LAYER_COUNT)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is 0 to 31.");
        }
    }
}
