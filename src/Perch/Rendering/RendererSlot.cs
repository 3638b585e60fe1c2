namespace Perch.Rendering;

/// <summary>
/// What the render system keeps of one enabled <see cref="MeshRenderer"/>: its draw as it goes into the frame and
/// its shadow, refreshed from the renderer only when something about it changed.
/// </summary>
/// <remarks>
/// The slots lie side by side in the order the renderers were enabled, so building a frame reads one array front to
/// back instead of every renderer, its object and its transform.
/// </remarks>
internal struct RendererSlot
{
    /// <summary>The draw, with the world placement of the last refresh; its texture ids are read at each frame.</summary>
    public MeshDraw Draw;

    /// <summary>The texture multiplied with the colour (the property block's, else the renderer's), or null.</summary>
    public Texture? Texture;

    /// <summary>The property block's colour table, or null.</summary>
    public Texture? LookupTexture;

    /// <summary>Blob shadow radius at ground level, in world units.</summary>
    public float ShadowRadius;

    /// <summary>Blob shadow darkness at its centre, 0..1.</summary>
    public float ShadowOpacity;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float ShadowGroundHeight;

    /// <summary>The renderer's handle in the render system (stable while it stays enabled).</summary>
    public int Handle;

    /// <summary>True when the renderer drops a shadow of some size and darkness.</summary>
    public bool HasShadow;

    /// <summary>True while a merged mesh draws the renderer's mesh.</summary>
    public bool IsMerged;
}
