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
    public const float NARROW_ADVANCE = 0.5f;

    private static int[]? s_primitiveTriangles;

    private readonly Dictionary<int, FontMetrics> _fonts = new();
    private readonly HashSet<int> _liveTextures = new();
    private readonly Dictionary<int, MeshData> _meshes = new();
    private RenderFrame? _lastFrame;
    private RenderCounters _counters;
    private int _nextMeshId = MeshHandle.LAST_PRIMITIVE_ID + 1;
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
    /// <inheritdoc />
    /// <remarks>
    /// Headless, every mesh and shadow in the list counts as one draw: nothing is culled or batched. Counted
    /// when first asked after a present (before the next render stage refills the frame), so runs that never
    /// ask pay nothing.
    /// </remarks>
    public RenderCounters LastFrameCounters
    {
        get
        {
            if (_lastFrame is not null)
            {
                _counters = Count(_lastFrame);
                _lastFrame = null;
            }

            return _counters;
        }
    }

    /// <summary>The last screenshot path asked for (nothing is written).</summary>
    public string? LastScreenshotRequest { get; private set; }

    /// <inheritdoc />
    public void Present(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        PresentCount++;
        LastMeshCount = frame.Meshes.Count;
        LastUICommandCount = frame.UI.Commands.Count;
        _lastFrame = frame;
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
        var handle = new MeshHandle(_nextMeshId++);
        _meshes[handle.Id] = data;
        return handle;
    }

    /// <inheritdoc />
    public void DestroyMesh(MeshHandle mesh) => _meshes.Remove(mesh.Id);

    /// <summary>Number of generated meshes created and not yet destroyed.</summary>
    public int LiveMeshCount => _meshes.Count;

    /// <summary>The data a generated mesh was created from (kept, not copied), or null once destroyed; for tests.</summary>
    public MeshData? GetMeshData(MeshHandle mesh) => _meshes.GetValueOrDefault(mesh.Id);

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
            advances[c] = IsWide(c) ? baseSize : baseSize * NARROW_ADVANCE;
        }

        var metrics = new FontMetrics(_nextFontId++, baseSize, advances, baseSize * NARROW_ADVANCE);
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

    private static int[] PrimitiveTriangles()
    {
        if (s_primitiveTriangles is null)
        {
            PrimitiveShape[] shapes = Enum.GetValues<PrimitiveShape>();
            var triangles = new int[MeshHandle.LAST_PRIMITIVE_ID + 1];
            foreach (PrimitiveShape shape in shapes)
            {
                if (shape != PrimitiveShape.None)
                {
                    triangles[(int)shape] = PrimitiveMeshBuilder.Build(shape).TriangleCount;
                }
            }

            s_primitiveTriangles = triangles;
        }

        return s_primitiveTriangles;
    }

    private RenderCounters Count(RenderFrame frame)
    {
        int[] primitives = PrimitiveTriangles();
        long triangles = 0;
        RenderList<MeshDraw> meshes = frame.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            MeshHandle mesh = meshes[i].Mesh;
            triangles += mesh.IsPrimitive ? primitives[mesh.Id] : (_meshes.GetValueOrDefault(mesh.Id)?.TriangleCount ?? 0);
        }

        int draws = meshes.Count + frame.Shadows.Count + (frame.Particles.Count > 0 ? 1 : 0) + (frame.UI.Commands.Count > 0 ? 1 : 0);
        return new RenderCounters(draws, triangles);
    }

    // Hangul Jamo onwards, except the general punctuation and symbol blocks, are full-width in CJK fonts.
    private static bool IsWide(int codepoint) =>
        codepoint >= 0x1100 && !(codepoint >= 0x2000 && codepoint < 0x2E80);
}
