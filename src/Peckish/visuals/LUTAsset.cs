using Perch.Core;
using Perch.Rendering;

namespace Vornel.LUT;

/// <summary>
/// A colour table: a template of slots and the colour sets laid over it, and the lookup texture renderers bind.
/// </summary>
/// <remarks>
/// The texture is built from the template and the sets the first time a renderer asks for it (see
/// <see cref="GetOrBuildLUT"/>): each set is a curve through its slots, straight between them and flat beyond
/// the first and last; the sets apply in order, each to what the one before made. With no set the table
/// changes nothing. A table that cannot be built is reported once and binds no texture.
/// </remarks>
public sealed class LUTAsset
{
    /// <summary>The slots of every colour set.</summary>
    public LUTTemplateAsset? Template;

    /// <summary>The colour sets, applied in order.</summary>
    public List<LUTColorAsset?> Colors = [];

    private bool _hasFailed;

    /// <summary>The lookup texture renderers use (256×1), or null before it is built.</summary>
    public Texture? LUT { get; set; }

    /// <summary>
    /// <see cref="LUT"/>, built from the template and colour sets on first use; null (reported once in
    /// <paramref name="log"/>) when they do not make a table.
    /// </summary>
    public Texture? GetOrBuildLUT(IRenderBackend backend, EngineLog log, string assetName)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(log);
        if (LUT != null || _hasFailed)
        {
            return LUT;
        }

        byte[]? pixels = LUTTableBuilder.Build(this, out string? error);
        if (pixels == null)
        {
            _hasFailed = true;
            log.Error("LUT: colour table " + assetName + " " + error + "; its renderers keep their own colours.");
            return null;
        }

        TextureInfo info = backend.CreateTexture(LUTTableBuilder.WIDTH, 1, pixels);
        if (!info.IsValid)
        {
            _hasFailed = true;
            return null;
        }

        LUT = new Texture(backend, info);
        return LUT;
    }
}
