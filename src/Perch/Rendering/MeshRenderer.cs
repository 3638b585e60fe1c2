using Perch.Core;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// Draws a primitive or generated mesh at this object's transform with the lit shader, optionally with a
/// soft blob shadow on the ground beneath it.
/// </summary>
/// <remarks>
/// A renderer marked <see cref="IsStatic"/> is baked with its static neighbours into one mesh when its scene
/// loads, and then costs no draw of its own. Whatever changes it afterwards (moving it, a new colour, shape
/// or texture, switching it off, clearing <see cref="IsStatic"/>) takes it out of the merged mesh again, so
/// merging never changes the picture; but each such change rebuilds a merged mesh, so a component that
/// changes a renderer at run time clears <see cref="IsStatic"/> in its creation step, before the merge.
/// The shadow sits on the plane y = <see cref="ShadowGroundHeight"/> under the object's position; it
/// shrinks and fades as the object rises, and is gone at <see cref="SHADOW_FADE_HEIGHT"/> above the ground.
/// </remarks>
public sealed class MeshRenderer : Component
{
    /// <summary>Height above the ground at which a blob shadow has faded out completely, in world units.</summary>
    public const float SHADOW_FADE_HEIGHT = 6f;

    /// <summary>The built-in mesh to draw (ignored when <see cref="Mesh"/> names a generated one).</summary>
    [Designer]
    private PrimitiveShape shape = PrimitiveShape.Cube;

    /// <summary>Surface colour; alpha below 1 draws see-through.</summary>
    [Designer]
    private Color color = Color.White;

    /// <summary>True to drop a blob shadow on the ground.</summary>
    [Designer]
    private bool castsShadow;

    /// <summary>Radius of the blob shadow in world units, at ground level.</summary>
    [Designer]
    private float shadowRadius = 0.5f;

    /// <summary>Darkness of the blob shadow's centre, 0..1.</summary>
    [Designer]
    private float shadowOpacity = 0.4f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    [Designer]
    private float shadowGroundHeight;

    /// <summary>True to draw the plain colour without light or fog.</summary>
    [Designer]
    private bool isUnlit;

    /// <summary>True when this part never moves, changes or switches off in play: the scene load may merge it with its neighbours.</summary>
    [Designer]
    private bool isStatic;

    private readonly MaterialPropertyBlock _block = new();

    // The block's two textures, looked up when the block is set rather than by name for every draw.
    private Texture? _blockTexture;
    private Texture? _blockLookupTexture;
    private MeshHandle _mesh;
    private Texture? _texture;
    private RenderSystem? _system;
    private int _handle;

    /// <summary>The built-in mesh drawn when no generated <see cref="Mesh"/> is set.</summary>
    public PrimitiveShape Shape
    {
        get => shape;
        set => Change(ref shape, value);
    }

    /// <summary>A generated mesh (from <see cref="IRenderBackend.CreateMesh"/>); when valid it replaces <see cref="Shape"/>.</summary>
    public MeshHandle Mesh
    {
        get => _mesh;
        set => Change(ref _mesh, value);
    }

    /// <summary>Surface colour.</summary>
    public Color Color
    {
        get => color;
        set => Change(ref color, value);
    }

    /// <summary>Texture multiplied with the colour, or null.</summary>
    public Texture? Texture
    {
        get => _texture;
        set => Change(ref _texture, value);
    }

    /// <summary>
    /// True when this renderer never moves, changes or switches off in play, so the scene load may merge it
    /// with its static neighbours into one mesh. Clear it in a component's creation step to keep a renderer
    /// out of the merge (clearing it later takes the renderer out again, at the cost of a rebuild).
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (!value)
            {
                LeaveChunk();
            }

            isStatic = value;
        }
    }

    /// <summary>True while this renderer is drawn as part of a merged mesh rather than on its own.</summary>
    public bool IsMerged => Chunk is not null;

    /// <summary>The merged mesh this renderer is baked into, if any.</summary>
    internal StaticChunk? Chunk { get; private set; }

    /// <summary>True when a texture is set here or in the property block.</summary>
    internal bool HasTexture => Texture != null || _blockTexture != null;

    /// <summary>Id of the colour table in the property block, or 0 for none.</summary>
    internal int LookupTextureId => _blockLookupTexture?.Id ?? 0;

    /// <summary>True to drop a blob shadow on the ground.</summary>
    public bool CastsShadow
    {
        get => castsShadow;
        set => Touch(ref castsShadow, value);
    }

    /// <summary>Radius of the blob shadow at ground level, in world units.</summary>
    public float ShadowRadius
    {
        get => shadowRadius;
        set => Touch(ref shadowRadius, MathF.Max(0f, value));
    }

    /// <summary>Darkness of the blob shadow's centre, 0..1.</summary>
    public float ShadowOpacity
    {
        get => shadowOpacity;
        set => Touch(ref shadowOpacity, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float ShadowGroundHeight
    {
        get => shadowGroundHeight;
        set => Touch(ref shadowGroundHeight, value);
    }

    /// <summary>True to draw the plain colour without light or fog.</summary>
    public bool IsUnlit
    {
        get => isUnlit;
        set => Change(ref isUnlit, value);
    }

    /// <summary>Copies this renderer's property block into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(_block);
    }

    /// <summary>Replaces this renderer's property block with a copy of <paramref name="source"/> (null clears it).</summary>
    /// <remarks>Writing back the block it already holds changes nothing, so a merged renderer stays merged.</remarks>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source == null ? _block.IsEmpty : _block.ContentEquals(source))
        {
            return;
        }

        LeaveChunk();
        if (source == null)
        {
            _block.Clear();
        }
        else
        {
            _block.CopyFrom(source);
        }

        _blockTexture = _block.GetTexture(MaterialPropertyBlock.MAIN_TEXTURE_NAME);
        _blockLookupTexture = _block.GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME);
        _system?.Slots.Touch(_handle, RendererChanges.Look);
    }

    /// <summary>Copies what this renderer draws (all but its placement and layer) into its slot.</summary>
    internal void FillSlot(ref RendererSlot slot)
    {
        slot.Draw.Mesh = _mesh.IsValid ? _mesh : MeshHandle.FromPrimitive(shape);
        slot.Draw.Color = color;
        slot.Draw.IsUnlit = isUnlit;
        slot.Texture = _blockTexture ?? _texture;
        slot.LookupTexture = _blockLookupTexture;
        slot.ShadowRadius = shadowRadius;
        slot.ShadowOpacity = shadowOpacity;
        slot.ShadowGroundHeight = shadowGroundHeight;
        slot.HasShadow = castsShadow && shadowRadius > 0f && shadowOpacity > 0f;
    }

    /// <summary>Called by the merge: from now on the chunk draws this renderer's mesh.</summary>
    internal void JoinChunk(StaticChunk chunk)
    {
        Chunk = chunk;
        _system?.Slots.SetMerged(_handle, true);
    }

    /// <summary>Called when the chunk itself goes (its scene unloaded): the renderer draws itself if it is still around.</summary>
    internal void ReleaseFromChunk(StaticChunk chunk)
    {
        if (Chunk == chunk)
        {
            Chunk = null;
            _system?.Slots.SetMerged(_handle, false);
        }
    }

    // Every change to what the merged mesh baked in takes this renderer out of it; writing the same value back does not.
    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            LeaveChunk();
            field = value;
            _system?.Slots.Touch(_handle, RendererChanges.Look);
        }
    }

    // The shadow is not baked into merged meshes: changing it keeps the renderer merged.
    private void Touch<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _system?.Slots.Touch(_handle, RendererChanges.Look);
        }
    }

    /// <summary>Takes this renderer out of its merged mesh (rebuilt at the next render stage); it draws itself again.</summary>
    internal void LeaveChunk()
    {
        if (Chunk is not null)
        {
            Chunk.IsDirty = true;
            Chunk = null;
            _system?.Slots.SetMerged(_handle, false);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Engine.GetSystem<RenderSystem>();
        _handle = _system.Slots.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        LeaveChunk();
        if (_system is not null)
        {
            _system.Slots.Remove(this, _handle);
            _system = null;
        }
    }
}
