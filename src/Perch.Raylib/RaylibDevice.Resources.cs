using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>GPU resources: shaders, meshes, textures, render textures and font atlases.</summary>
public sealed partial class RaylibDevice
{
    private const int PRIMITIVE_COUNT = (int)PrimitiveShape.Quad + 1;

    // Meshes up to this size are copied into the frame's batches; bigger ones (merged props) are drawn alone.
    private const int MAX_BATCHED_VERTICES = 2048;

    private readonly Mesh[] _primitives = new Mesh[PRIMITIVE_COUNT];

    // How far each mesh's vertices reach from its origin, for culling what the camera cannot see.
    private readonly float[] _primitiveRadii = new float[PRIMITIVE_COUNT];
    private readonly Dictionary<int, float> _meshRadii = new();

    // CPU copies of the meshes small enough to be batched, for appending them to the frame's batches.
    private readonly MeshData?[] _primitiveData = new MeshData?[PRIMITIVE_COUNT];

    // Round primitives at each level of PrimitiveDetail, for batching parts that are small on screen.
    private readonly MeshData[]?[] _primitiveLevels = new MeshData[]?[PRIMITIVE_COUNT];
    private readonly Dictionary<int, MeshData> _batchableMeshes = new();
    private readonly Dictionary<int, Mesh> _meshes = new();
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, RenderTexture2D> _renderTextures = new();
    private readonly Dictionary<int, RaylibFontAtlas> _fonts = new();

    // CPU copies of the colour tables made here, so plain draws can take theirs without the shader's lookups.
    private readonly Dictionary<int, ColorTable> _colorTables = new();

    // Meshes with their own vertex colours, and the colour table their uploaded colours are baked with (0: none).
    private readonly Dictionary<int, int> _bakedTables = new();
    private byte[] _bakedColors = [];
    private LitShaders _litShaders = null!;
    private Shader _shadowShader;
    private bool _isShadowShaderValid;
    private Material _litMaterial;
    private Material _shadowMaterial;
    private Texture2D _whiteTexture;
    private Texture2D _particleTexture;
    private RaylibMeshBatch _litBatch = null!;
    private RaylibMeshBatch _unlitBatch = null!;
    private RaylibMeshBatch _shadowBatch = null!;
    private int _nextMeshId = MeshHandle.LAST_PRIMITIVE_ID + 1;
    private int _nextTextureId = 1;
    private int _nextFontId = 1;

    /// <summary>Textures and render textures on the GPU made through this device and not destroyed yet.</summary>
    /// <remarks>Lets a test see that an owner released what it made; the device's own built-in textures are not counted.</remarks>
    public int LiveTextureCount => _textures.Count + _renderTextures.Count;

    /// <inheritdoc />
    public MeshHandle CreateMesh(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = new MeshHandle(_nextMeshId++);
        _meshes[id.Id] = UploadMesh(data);
        _meshRadii[id.Id] = ViewFrustum.BoundingRadius(data.Positions);
        if (data.Colors is not null)
        {
            _bakedTables[id.Id] = 0;
        }

        if (data.Positions.Length <= MAX_BATCHED_VERTICES && data.Colors is null)
        {
            // The caller may reuse its arrays, so the batch keeps copies.
            _batchableMeshes[id.Id] = new MeshData(
                (Vector3[])data.Positions.Clone(), (int[])data.Indices.Clone(),
                (Vector3[])data.Normals.Clone(), (Vector2[])data.Uvs.Clone());
        }

        return id;
    }

    /// <inheritdoc />
    public void DestroyMesh(MeshHandle mesh)
    {
        _meshRadii.Remove(mesh.Id);
        _batchableMeshes.Remove(mesh.Id);
        _bakedTables.Remove(mesh.Id);
        if (_meshes.Remove(mesh.Id, out Mesh m))
        {
            Raylib.UnloadMesh(m);
        }
    }

    /// <inheritdoc />
    public TextureInfo LoadTexture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            WriteLog(LogLevel.Warning, "RENDER: texture file not found: " + path);
            return default;
        }

        // The native decoder trusts the file; a damaged one is refused here, by name, before it gets there.
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteLog(LogLevel.Warning, "RENDER: could not read the texture " + path + " (" + e.Message + ").");
            return default;
        }

        if (!PngCheck.IsSound(bytes, out string? problem))
        {
            WriteLog(LogLevel.Warning, "RENDER: the texture " + path + " is not loaded: " + problem + ".");
            return default;
        }

        Texture2D texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
        {
            WriteLog(LogLevel.Warning, "RENDER: could not load the texture " + path + ".");
            return default;
        }

        return AddTexture(texture);
    }

    /// <inheritdoc />
    public unsafe TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Expected width × height × 4 bytes.", nameof(rgba));
        }

        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            TextureInfo info = AddTexture(texture);
            if (ColorTable.FromPixels(width, height, rgba) is { } table)
            {
                _colorTables[info.Id] = table;
            }

            return info;
        }
    }

    /// <inheritdoc />
    public TextureInfo CreateRenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        int id = _nextTextureId++;
        _renderTextures[id] = target;
        return new TextureInfo(id, width, height);
    }

    /// <inheritdoc />
    public void DestroyTexture(int textureId)
    {
        _colorTables.Remove(textureId);
        if (_textures.Remove(textureId, out Texture2D texture))
        {
            Raylib.UnloadTexture(texture);
        }
        else if (_renderTextures.Remove(textureId, out RenderTexture2D target))
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <inheritdoc />
    public FontMetrics? LoadFont(IReadOnlyList<string> ttfPaths, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(ttfPaths);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        int id = _nextFontId;
        RaylibFontAtlas? atlas = RaylibFontAtlas.Load(id, ttfPaths, baseSize, codepoints, WriteLog);
        if (atlas == null)
        {
            return null;
        }

        _nextFontId++;
        _fonts[id] = atlas;
        return atlas.Metrics;
    }

    /// <inheritdoc />
    public Vector2 MeasureText(int fontId, ReadOnlySpan<char> text, float size) =>
        _fonts.TryGetValue(fontId, out RaylibFontAtlas? atlas) ? atlas.Metrics.Measure(text, size) : Vector2.Zero;

    private TextureInfo AddTexture(Texture2D texture)
    {
        int id = _nextTextureId++;
        _textures[id] = texture;
        return new TextureInfo(id, texture.Width, texture.Height);
    }

    // The texture behind an id, and whether it is a render texture (stored upside down).
    private bool TryGetTexture(int id, out Texture2D texture, out bool isFlipped)
    {
        if (_textures.TryGetValue(id, out texture))
        {
            isFlipped = false;
            return true;
        }

        if (_renderTextures.TryGetValue(id, out RenderTexture2D target))
        {
            texture = target.Texture;
            isFlipped = true;
            return true;
        }

        isFlipped = false;
        return false;
    }

    private void LoadRenderResources()
    {
        string vertex = ShaderSource.Read("lit.vs");
        _litShaders = new LitShaders(vertex, ShaderSource.Read("lit.fs"));
        _shadowShader = Raylib.LoadShaderFromMemory(vertex, ShaderSource.Read("shadow.fs"));
        _isLitShaderValid = _litShaders.IsValid;
        _isShadowShaderValid = CompiledShader.IsCompiled(_shadowShader);
        if (!_isLitShaderValid)
        {
            WriteLog(LogLevel.Error, "RENDER: the lit shader did not compile; meshes draw with raylib's default shader.");
        }

        // raylib's default shader would draw each blob shadow as a dark square: better none at all.
        if (!_isShadowShaderValid)
        {
            WriteLog(LogLevel.Error, "RENDER: the blob shadow shader did not compile; blob shadows are not drawn.");
        }

        _litMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial = Raylib.LoadMaterialDefault();
        SetMaterialShader(ref _litMaterial, _litShaders.Plain);
        SetMaterialShader(ref _shadowMaterial, _shadowShader);

        _whiteTexture = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _particleTexture = CreateSoftDiscTexture(64);
        _litBatch = new RaylibMeshBatch(32768);
        _unlitBatch = new RaylibMeshBatch(8192);
        _shadowBatch = new RaylibMeshBatch(4096);

        for (int shape = 1; shape < PRIMITIVE_COUNT; shape++)
        {
            MeshData data = PrimitiveMeshBuilder.Build((PrimitiveShape)shape);
            _primitives[shape] = UploadMesh(data);
            _primitiveData[shape] = data;
            _primitiveRadii[shape] = ViewFrustum.BoundingRadius(data.Positions);
            if (PrimitiveDetail.IsRound((PrimitiveShape)shape))
            {
                var levels = new MeshData[PrimitiveDetail.Segments.Length];
                levels[0] = data;
                for (int level = 1; level < levels.Length; level++)
                {
                    levels[level] = PrimitiveMeshBuilder.Build((PrimitiveShape)shape, PrimitiveDetail.Segments[level]);
                }

                _primitiveLevels[shape] = levels;
            }
        }
    }

    private static void SetMaterialShader(ref Material material, Shader shader)
    {
        if (Raylib.IsShaderValid(shader))
        {
            material.Shader = shader;
        }
    }

    private void UnloadRenderResources()
    {
        foreach (RaylibFontAtlas font in _fonts.Values)
        {
            font.Unload();
        }

        foreach (Texture2D texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (RenderTexture2D target in _renderTextures.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        foreach (Mesh mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        for (int shape = 1; shape < PRIMITIVE_COUNT; shape++)
        {
            Raylib.UnloadMesh(_primitives[shape]);
        }

        Raylib.UnloadTexture(_particleTexture);
        _litBatch.Dispose();
        _unlitBatch.Dispose();
        _shadowBatch.Dispose();

        // UnloadMaterial would also free the shared default texture's maps; unload only the shaders.
        _litShaders.Unload();
        Raylib.UnloadShader(_shadowShader);
    }

    // A white disc whose alpha falls off smoothly to the rim: the default particle sprite.
    private unsafe Texture2D CreateSoftDiscTexture(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((1f - r) / 0.45f, 0f, 1f);
                float alpha = t * t * (3f - 2f * t);
                int i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    // Every mesh carries vertex colours (white unless given), so the shader's colour input is always defined.
    // Copies the arrays into raylib-owned memory (UnloadMesh frees it). Texture v is flipped because
    // raylib's images start at the top row while Perch's v = 0 is the bottom of the image.
    private static unsafe Mesh UploadMesh(MeshData data)
    {
        int vertexCount = data.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = data.Positions[i];
            Vector3 n = data.Normals[i];
            Vector2 uv = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = 1f - uv.Y;
            Raylib_cs.Color color = data.Colors is null ? Raylib_cs.Color.White : RaylibConvert.ToRaylib(data.Colors[i]);
            mesh.Colors[i * 4] = color.R;
            mesh.Colors[i * 4 + 1] = color.G;
            mesh.Colors[i * 4 + 2] = color.B;
            mesh.Colors[i * 4 + 3] = color.A;
        }

        for (int i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
