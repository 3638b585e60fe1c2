namespace Perch.Rendering;

/// <summary>
/// Per-renderer overrides of material properties (named textures), so renderers that share a look can
/// still differ. Read a renderer's block with <see cref="MeshRenderer.GetPropertyBlock"/>, change it, and
/// write it back with <see cref="MeshRenderer.SetPropertyBlock"/>.
/// </summary>
/// <remarks>
/// The lit shader samples two: the one named <see cref="MAIN_TEXTURE_NAME"/>, which overrides the renderer's own
/// texture, and the colour table named <see cref="LOOKUP_TEXTURE_NAME"/>, which recolours the surface. Other names
/// are kept for the game's own use. Reusing one block between frames
/// allocates nothing once its names are known.
/// </remarks>
public sealed class MaterialPropertyBlock
{
    /// <summary>The property the lit shader draws with.</summary>
    public const string MAIN_TEXTURE_NAME = "_MainTex";

    /// <summary>
    /// The colour table the lit shader recolours with: a 256×1 texture read per channel, so texel x holds
    /// what a surface red, green or blue level of x/255 becomes (red from its red, and so on).
    /// </summary>
    public const string LOOKUP_TEXTURE_NAME = "_LUT";

    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    /// <summary>True when the block holds no property.</summary>
    public bool IsEmpty => _textures.Count == 0;

    /// <summary>Sets (or with null, clears the value of) a named texture.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _textures[name] = texture;
    }

    /// <summary>The named texture, or null.</summary>
    public Texture? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _textures.TryGetValue(name, out Texture? t) ? t : null;
    }

    /// <summary>True when both blocks hold the same names with the same textures (allocates nothing).</summary>
    public bool ContentEquals(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return true;
        }

        if (other._textures.Count != _textures.Count)
        {
            return false;
        }

        foreach (KeyValuePair<string, Texture?> pair in _textures)
        {
            if (!other._textures.TryGetValue(pair.Key, out Texture? texture) || !ReferenceEquals(texture, pair.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Removes every property.</summary>
    public void Clear() => _textures.Clear();

    /// <summary>Makes this block an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }

        _textures.Clear();
        foreach (KeyValuePair<string, Texture?> pair in other._textures)
        {
            _textures[pair.Key] = pair.Value;
        }
    }
}
