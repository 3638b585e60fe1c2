using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// What Perch asks of a drawing device: the frame's draw list, screenshots, and GPU resources (meshes,
/// textures, render textures, font atlases). The screen size lives on <see cref="Perch.Core.IDevice"/>.
/// </summary>
/// <remarks>
/// All members are called from the main thread. Ids handed out stay valid until destroyed or until the
/// device closes. Content that fails to load (a missing or broken file) logs one line and yields an
/// invalid id (0 / null); drawing with an invalid id draws nothing or a plain stand-in.
/// </remarks>
public interface IRenderBackend
{
    /// <summary>Draws the frame: target-texture cameras, then screen cameras, then the UI. At most once per frame.</summary>
    void Present(RenderFrame frame);

    /// <summary>Draw calls and triangles of the frame presented last (zero before the first).</summary>
    RenderCounters LastFrameCounters { get; }

    /// <summary>Saves this frame's screen as a PNG at <paramref name="path"/> when the frame ends (folders are created).</summary>
    void RequestScreenshot(string path);

    /// <summary>Uploads a mesh built in code; the arrays are copied.</summary>
    MeshHandle CreateMesh(MeshData data);

    /// <summary>Frees a mesh made by <see cref="CreateMesh"/>; primitives cannot be destroyed.</summary>
    void DestroyMesh(MeshHandle mesh);

    /// <summary>Loads a PNG file as a texture.</summary>
    TextureInfo LoadTexture(string path);

    /// <summary>Creates a texture from RGBA bytes, rows from the top of the image down.</summary>
    TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Creates a render texture with a depth buffer for a camera to draw into; its id works as a texture id.</summary>
    TextureInfo CreateRenderTexture(int width, int height);

    /// <summary>Frees a texture or render texture.</summary>
    void DestroyTexture(int textureId);

    /// <summary>
    /// Rasterises the given codepoints from TTF files in priority order (each codepoint comes from the first
    /// file that has it) into one atlas at <paramref name="baseSize"/> pixels. Null when no file could be read.
    /// </summary>
    FontMetrics? LoadFont(IReadOnlyList<string> ttfPaths, int baseSize, int[] codepoints);

    /// <summary>Size of <paramref name="text"/> drawn with a loaded font at <paramref name="size"/> pixels (zero for an unknown font).</summary>
    Vector2 MeasureText(int fontId, ReadOnlySpan<char> text, float size);
}
