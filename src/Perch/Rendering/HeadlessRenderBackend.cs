using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// A backend without a screen: accepts every call, draws nothing, and hands out ids so that code paths
/// run the same as on a device. Used by tests, bots and benchmarks.
/// </summary>
/// <remarks>Text is measured with a fixed advance: half the size, or the full size for wide CJK characters.</remarks>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>Advance of a narrow character as a fraction of the font's base size.</summary>
    public const float NarrowAdvance = 0.5f;

    private readonly Dictionary<int, FontMetrics> _fonts = new();
    private readonly HashSet<int> _liveTextures = new();
    private int _nextMeshId = MeshHandle.LastPrimitiveId + 1;
    private int _nextTextureId = 1;
    private int _nextFontId = 1;

    /// <summary>Number of frames presented so far.</summary>
    public int PresentCount { get; private set; }

    /// <summary>Mesh draws in the last presented frame.</summary>
    public int LastMeshCount { get; private set; }

    /// <summary>UI commands in the last presented frame.</summary>
    public int LastUICommandCount { get; private set; }

    /// <summary>Textures and render textures handed out and not destroyed yet.</summary>
    public int LiveTextureCount => _liveTextures.Count;

    /// <summary>The last screenshot path asked for (nothing is written).</summary>
    public string? LastScreenshotRequest { get; private set; }

    /// <inheritdoc />
    public void Present(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        PresentCount++;
        LastMeshCount = frame.Meshes.Count;
        LastUICommandCount = frame.UI.Commands.Count;
    }

    /// <inheritdoc />
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        LastScreenshotRequest = path;
    }

    /// <inheritdoc />
    public MeshHandle CreateMesh(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new MeshHandle(_nextMeshId++);
    }

    /// <inheritdoc />
    public void DestroyMesh(MeshHandle mesh)
    {
    }

    /// <inheritdoc />
    public TextureInfo LoadTexture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return File.Exists(path) ? NewTexture(1, 1) : default;
    }

    /// <inheritdoc />
    public TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Expected width × height × 4 bytes.", nameof(rgba));
        }

        return NewTexture(width, height);
    }

    /// <inheritdoc />
    public TextureInfo CreateRenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return NewTexture(width, height);
    }

    /// <inheritdoc />
    public void DestroyTexture(int textureId) => _liveTextures.Remove(textureId);

    /// <inheritdoc />
    public FontMetrics? LoadFont(IReadOnlyList<string> ttfPaths, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(ttfPaths);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        var advances = new Dictionary<int, float>(codepoints.Length);
        foreach (int c in codepoints)
        {
            advances[c] = IsWide(c) ? baseSize : baseSize * NarrowAdvance;
        }

        var metrics = new FontMetrics(_nextFontId++, baseSize, advances, baseSize * NarrowAdvance);
        _fonts[metrics.Id] = metrics;
        return metrics;
    }

    /// <inheritdoc />
    public Vector2 MeasureText(int fontId, ReadOnlySpan<char> text, float size) =>
        _fonts.TryGetValue(fontId, out FontMetrics? metrics) ? metrics.Measure(text, size) : Vector2.Zero;

    private TextureInfo NewTexture(int width, int height)
    {
        int id = _nextTextureId++;
        _liveTextures.Add(id);
        return new TextureInfo(id, width, height);
    }

    // Hangul Jamo onwards, except the general punctuation and symbol blocks, are full-width in CJK fonts.
    private static bool IsWide(int codepoint) =>
        codepoint >= 0x1100 && !(codepoint >= 0x2000 && codepoint < 0x2E80);
}
