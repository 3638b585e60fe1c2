using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// Draws a primitive or generated mesh at this object's transform with the lit shader, optionally with a
/// soft blob shadow on the ground beneath it.
/// </summary>
/// <remarks>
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

    private readonly MaterialPropertyBlock _block = new();
    private MeshHandle _mesh;
    private bool _isRegistered;

    /// <summary>The built-in mesh drawn when no generated <see cref="Mesh"/> is set.</summary>
    public PrimitiveShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>A generated mesh (from <see cref="IRenderBackend.CreateMesh"/>); when valid it replaces <see cref="Shape"/>.</summary>
    public MeshHandle Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Surface colour.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Texture multiplied with the colour, or null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>True to drop a blob shadow on the ground.</summary>
    public bool CastsShadow
    {
        get => castsShadow;
        set => castsShadow = value;
    }

    /// <summary>Radius of the blob shadow at ground level, in world units.</summary>
    public float ShadowRadius
    {
        get => shadowRadius;
        set => shadowRadius = MathF.Max(0f, value);
    }

    /// <summary>Darkness of the blob shadow's centre, 0..1.</summary>
    public float ShadowOpacity
    {
        get => shadowOpacity;
        set => shadowOpacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float ShadowGroundHeight
    {
        get => shadowGroundHeight;
        set => shadowGroundHeight = value;
    }

    /// <summary>True to draw the plain colour without light or fog.</summary>
    public bool IsUnlit
    {
        get => isUnlit;
        set => isUnlit = value;
    }

    /// <summary>Copies this renderer's property block into <paramref name="destination"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(_block);
    }

    /// <summary>Replaces this renderer's property block with a copy of <paramref name="source"/> (null clears it).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source == null)
        {
            _block.Clear();
        }
        else
        {
            _block.CopyFrom(source);
        }
    }

    /// <summary>Adds this renderer's mesh and shadow to the frame.</summary>
    internal void Contribute(RenderFrame frame)
    {
        MeshHandle mesh = _mesh.IsValid ? _mesh : MeshHandle.FromPrimitive(shape);
        if (!mesh.IsValid)
        {
            return;
        }

        int layer = SceneObject.Layer;
        Texture? texture = _block.IsEmpty ? null : _block.GetTexture(MaterialPropertyBlock.MainTextureName);
        texture ??= Texture;
        ref MeshDraw draw = ref frame.Meshes.Add();
        draw.Mesh = mesh;
        draw.World = Transform.LocalToWorld;
        draw.Color = color;
        draw.TextureId = texture?.Id ?? 0;
        draw.Layer = layer;
        draw.IsUnlit = isUnlit;

        if (!castsShadow || shadowRadius <= 0f || shadowOpacity <= 0f)
        {
            return;
        }

        Vector3 position = Transform.Position;
        float height = position.Y - shadowGroundHeight;
        float fade = Math.Clamp(1f - height / SHADOW_FADE_HEIGHT, 0f, 1f);
        if (height < -0.01f || fade <= 0f)
        {
            return;
        }

        ref BlobShadow shadow = ref frame.Shadows.Add();
        shadow.Position = new Vector3(position.X, shadowGroundHeight, position.Z);
        shadow.Radius = shadowRadius * (0.6f + 0.4f * fade);
        shadow.Opacity = shadowOpacity * fade;
        shadow.Layer = layer;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Engine.GetSystem<RenderSystem>().AddRenderer(this);
        _isRegistered = true;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_isRegistered)
        {
            Engine.GetSystem<RenderSystem>().RemoveRenderer(this);
            _isRegistered = false;
        }
    }
}
