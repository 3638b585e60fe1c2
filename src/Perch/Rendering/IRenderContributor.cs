namespace Perch.Rendering;

/// <summary>
/// Something outside the mesh renderers that adds to each frame's draw list: particle systems, UI canvases.
/// Register with <see cref="RenderSystem.AddContributor"/>.
/// </summary>
/// <remarks>
/// Called in the render stage after the cameras, lights and meshes are in the frame, in the order the
/// contributors were added. Runs every frame: add to the frame's lists, allocate nothing.
/// </remarks>
public interface IRenderContributor
{
    /// <summary>Adds this contributor's draws to <paramref name="frame"/>.</summary>
    void Contribute(RenderFrame frame);
}
