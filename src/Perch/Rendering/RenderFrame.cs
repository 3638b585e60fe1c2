namespace Perch.Rendering;

/// <summary>
/// Everything the backend draws in one frame: cameras, lighting, meshes, blob shadows, particles and the UI.
/// </summary>
/// <remarks>
/// One instance is reused for the engine's life: <see cref="Clear"/> at the start of the render stage, fill,
/// then <see cref="IRenderBackend.Present"/>. Lists keep their storage, so steady frames allocate nothing.
/// The backend draws the screen cameras by depth, each with the meshes, shadows and (where asked) particles its
/// culling mask admits, then the UI list, and the cameras with a target texture last: a render texture shown on
/// the screen or in the UI shows what its camera drew in the previous frame.
/// </remarks>
public sealed class RenderFrame
{
    /// <summary>The cameras to draw this frame.</summary>
    public RenderList<CameraView> Cameras { get; } = new(4);

    /// <summary>Meshes to draw with the lit shader.</summary>
    public RenderList<MeshDraw> Meshes { get; } = new(256);

    /// <summary>Soft discs drawn on the ground before the meshes.</summary>
    public RenderList<BlobShadow> Shadows { get; } = new(64);

    /// <summary>Camera-facing particle sprites drawn after the meshes.</summary>
    public RenderList<ParticleBillboard> Particles { get; } = new(256);

    /// <summary>Screen-space drawing on top of all cameras.</summary>
    public UIDrawList UI { get; } = new();

    /// <summary>The frame's light and fog.</summary>
    public LightSettings Light = LightSettings.Default;

    /// <summary>Colour the screen is cleared to when no camera draws to it.</summary>
    public Color BackgroundColor = Color.Black;

    /// <summary>Empties every list and restores the default light.</summary>
    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Shadows.Clear();
        Particles.Clear();
        UI.Clear();
        Light = LightSettings.Default;
    }
}
