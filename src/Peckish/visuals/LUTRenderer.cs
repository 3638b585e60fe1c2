using System.Diagnostics.CodeAnalysis;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Vornel.LUT;

/// <summary>
/// Binds the lookup texture of a colour table to a named texture property of one renderer, through the
/// renderer's own property block, so renderers that share a look can still show different tables.
/// </summary>
/// <remarks>
/// Binds in its creation step too, so a static part is merged with the neighbours that show the same table;
/// then every frame, so a new <see cref="Asset"/> shows from the next frame. Writing back an unchanged block
/// leaves a merged part merged. The lit shader samples the property
/// <see cref="MaterialPropertyBlock.LOOKUP_TEXTURE_NAME"/>.
/// </remarks>
public sealed class LUTRenderer : Component
{
    /// <summary>The renderer whose property block gets the texture.</summary>
    [Designer]
    private MeshRenderer? _renderer;

    /// <summary>Name of the shader texture property to set.</summary>
    [Designer]
    private string _property = MaterialPropertyBlock.LOOKUP_TEXTURE_NAME;

    /// <summary>The table whose lookup texture is bound; may be replaced at any time.</summary>
    [Designer]
    [SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "Scene files write the look-up table as \"Asset\" (content/README.md).")]
    public LUTAsset? Asset;

    private MaterialPropertyBlock? _block;
    private bool _hasReportedProperty;

    /// <summary>The renderer this binds to.</summary>
    public MeshRenderer? Renderer => _renderer;

    /// <summary>Points this at a renderer and property (for code that places tables, before the first frame).</summary>
    public void Bind(MeshRenderer renderer, string property, LUTAsset? asset)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentException.ThrowIfNullOrEmpty(property);
        _renderer = renderer;
        _property = property;
        Asset = asset;
        Apply();
    }

    /// <inheritdoc />
    protected override void OnCreate() => Apply();

    /// <inheritdoc />
    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (!_renderer.IsAlive() || Asset == null)
        {
            return;
        }

        if (string.IsNullOrEmpty(_property))
        {
            if (!_hasReportedProperty)
            {
                _hasReportedProperty = true;
                Log.Error("LUT: " + Name + " (LUTRenderer) names no texture property; its table is not bound.");
            }

            return;
        }

        _block ??= new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(_block);
        _block.SetTexture(_property, Asset.GetOrBuildLUT(Engine.Device.Renderer, Log, Name));
        _renderer.SetPropertyBlock(_block);
    }
}
