using System.Numerics;
using Perch.Rendering;
using Raylib_cs;
using static Perch.Raylib.RaylibConvert;
using PerchColor = Perch.Rendering.Color;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Drawing one <see cref="RenderFrame"/>: cameras into textures, cameras onto the screen, then the UI.</summary>
public sealed partial class RaylibDevice
{
    // rlgl's cull-face modes.
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private const float SHADOW_LIFT = 0.02f;

    private static readonly PerchColor s_shadowColor = new(0.12f, 0.16f, 0.22f);

    // Batched vertices are already in Perch's world space: only the z mirror remains, as raylib wants it.
    private static readonly Matrix4x4 s_mirrorGl = Matrix4x4.Transpose(Mirror);

    private readonly OpaqueDrawOrder _opaqueOrder = new();
    private int[] _cameraOrder = new int[8];
    private int[] _offscreenOrder = new int[8];
    private int[] _seeThroughOrder = new int[32];
    private float[] _seeThroughKeys = new float[32];
    private bool _isLitShaderValid;
    private int _frameDrawCalls;

    // The view being drawn, for choosing how finely round parts are batched.
    private Vector3 _detailEye;
    private Vector3 _detailForward;
    private float _detailPixelsPerUnit;
    private long _frameTriangles;

    /// <inheritdoc />
    public RenderCounters LastFrameCounters { get; private set; }

    // Off draws the opaque meshes in list order with the batches last, as before the ordering: the frame-cost
    // benchmark times both in one run.
    internal bool IsOpaqueDrawnFrontToBack { get; set; } = true;

    // Off switches to a shared render texture once for each camera drawing into it, for the same benchmark.
    internal bool IsSharedTargetDrawnOnce { get; set; } = true;

    /// <inheritdoc />
    public void Present(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        RenderList<CameraView> cameras = frame.Cameras;

        if (!_isFrameOpen)
        {
            Raylib.BeginDrawing();
            _isFrameOpen = true;
        }

        int screenCount = SortScreenCameras(cameras);
        Raylib.ClearBackground(ToRaylib(screenCount > 0 ? cameras[_cameraOrder[0]].ClearColor : frame.BackgroundColor));
        int width = ScreenWidth;
        int height = ScreenHeight;
        for (int i = 0; i < screenCount; i++)
        {
            Draw3D(frame, ref cameras[_cameraOrder[i]], width, height);
        }

        DrawUI(frame.UI, height);

        // Offscreen cameras last, so what shows their textures sees them as the previous frame left them. Drawn
        // first, the software rasteriser would have to finish them before the screen could sample them: the main
        // thread waited for that each frame. Now they are rasterised after the screen, while the frame is swapped.
        DrawOffscreenCameras(frame, cameras);
    }

    // Cameras sharing a texture are drawn under one switch to it: a switch of target flushes the work queued so
    // far, a fixed cost that the software rasteriser pays on the main thread.
    private void DrawOffscreenCameras(RenderFrame frame, RenderList<CameraView> cameras)
    {
        int count = GroupOffscreenCameras(cameras);
        int at = 0;
        while (at < count)
        {
            int targetId = cameras[_offscreenOrder[at]].TargetTextureId;
            int end = at + 1;
            while (IsSharedTargetDrawnOnce && end < count && cameras[_offscreenOrder[end]].TargetTextureId == targetId)
            {
                end++;
            }

            if (_renderTextures.TryGetValue(targetId, out RenderTexture2D target))
            {
                Raylib.BeginTextureMode(target);
                for (int i = at; i < end; i++)
                {
                    DrawIntoTarget(frame, ref cameras[_offscreenOrder[i]], target.Texture.Width, target.Texture.Height);
                }

                Rlgl.DisableScissorTest();
                Raylib.EndTextureMode();
            }

            at = end;
        }
    }

    // A camera with a part of the target clears and draws only there; the rest keeps what it showed.
    private void DrawIntoTarget(RenderFrame frame, ref CameraView view, int targetWidth, int targetHeight)
    {
        PixelRect rect = view.TargetRect;
        int x = 0, y = 0, width = targetWidth, height = targetHeight;
        if (rect.Width > 0f && rect.Height > 0f)
        {
            x = Math.Clamp((int)rect.X, 0, targetWidth - 1);
            y = Math.Clamp((int)rect.Y, 0, targetHeight - 1);
            width = Math.Clamp((int)rect.Width, 1, targetWidth - x);
            height = Math.Clamp((int)rect.Height, 1, targetHeight - y);
        }

        // Render textures keep OpenGL's rows, bottom first, so the part's corner from the lower left is used as it is.
        Rlgl.Viewport(x, y, width, height);
        Rlgl.Scissor(x, y, width, height);
        Rlgl.EnableScissorTest();
        Raylib.ClearBackground(ToRaylib(view.ClearColor));
        Draw3D(frame, ref view, width, height);
    }

    // The offscreen cameras in frame order, those drawing into the same texture brought together.
    private int GroupOffscreenCameras(RenderList<CameraView> cameras)
    {
        if (_offscreenOrder.Length < cameras.Count)
        {
            _offscreenOrder = new int[cameras.Count * 2];
        }

        int count = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            int targetId = cameras[i].TargetTextureId;
            if (targetId == 0)
            {
                continue;
            }

            // After the last camera already drawing into this texture, or at the end.
            int at = count;
            for (int j = count - 1; j >= 0; j--)
            {
                if (cameras[_offscreenOrder[j]].TargetTextureId == targetId)
                {
                    at = j + 1;
                    break;
                }
            }

            Array.Copy(_offscreenOrder, at, _offscreenOrder, at + 1, count - at);
            _offscreenOrder[at] = i;
            count++;
        }

        return count;
    }

    // Screen cameras by increasing depth (insertion sort: there are one or two).
    private int SortScreenCameras(RenderList<CameraView> cameras)
    {
        if (_cameraOrder.Length < cameras.Count)
        {
            _cameraOrder = new int[cameras.Count * 2];
        }

        int count = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTextureId != 0)
            {
                continue;
            }

            int at = count++;
            while (at > 0 && cameras[_cameraOrder[at - 1]].Depth > cameras[i].Depth)
            {
                _cameraOrder[at] = _cameraOrder[at - 1];
                at--;
            }

            _cameraOrder[at] = i;
        }

        return count;
    }

    private void Draw3D(RenderFrame frame, ref CameraView view, int width, int height)
    {
        var camera = new Camera3D
        {
            Position = ToGl(view.Position),
            Target = ToGl(view.Position + view.Forward),
            Up = ToGl(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);

        // BeginMode3D uses fixed clip distances; replace its projection with the camera's own near and far.
        float near = MathF.Max(view.NearClip, 0.001f);
        float far = MathF.Max(view.FarClip, near + 0.01f);
        double top = near * Math.Tan(view.FieldOfView * 0.5 * Math.PI / 180.0);
        double right = top * width / Math.Max(height, 1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        SetLightUniforms(frame.Light, view.Position);
        _detailEye = view.Position;
        _detailForward = view.Forward;
        _detailPixelsPerUnit = (float)(height * 0.5 / top * near);
        Rlgl.SetCullFace(CULL_FRONT);
        uint mask = view.CullingMask;

        // The software rasteriser pays for every mesh sent, seen or not; what lies outside the view is skipped.
        var frustum = new ViewFrustum(view, width / (float)Math.Max(height, 1));
        RenderList<MeshDraw> meshes = frame.Meshes;
        _opaqueOrder.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            ref MeshDraw draw = ref meshes[i];
            if (draw.Color.A >= 0.999f && IsInMask(mask, draw.Layer) && IsVisible(frustum, ref draw, out Vector3 centre, out float radius)
                && !TryBatch(ref draw))
            {
                _opaqueOrder.Add(i, centre, radius, view.Position);
            }
        }

        // The batches hold the small parts (pigeons, food, loose props), which stand in front of the merged
        // ground and props; those follow nearest first, so the pixels they hide are rejected before shading.
        if (IsOpaqueDrawnFrontToBack)
        {
            FlushBatch(_litBatch, isUnlit: false);
            FlushBatch(_unlitBatch, isUnlit: true);
            _opaqueOrder.Sort();
        }

        for (int i = 0; i < _opaqueOrder.Count; i++)
        {
            DrawMeshItem(ref meshes[_opaqueOrder[i]]);
        }

        FlushBatch(_litBatch, isUnlit: false);
        FlushBatch(_unlitBatch, isUnlit: true);

        // Shadows and see-through meshes test depth but do not write it, so they never hide what is behind.
        Rlgl.DisableDepthMask();
        DrawShadows(frame.Shadows, mask, frustum);
        int seeThrough = SortSeeThrough(meshes, mask, frustum, view.Position);
        for (int i = 0; i < seeThrough; i++)
        {
            DrawMeshItem(ref meshes[_seeThroughOrder[i]]);
        }

        Rlgl.SetCullFace(CULL_BACK);
        if (view.DrawsParticles)
        {
            DrawParticles(frame.Particles, camera);
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    // See-through meshes blend with what is already drawn, so the farthest goes first; otherwise a near
    // faded part drawn early would hide the faded parts behind it.
    private int SortSeeThrough(RenderList<MeshDraw> meshes, uint mask, in ViewFrustum frustum, System.Numerics.Vector3 eye)
    {
        int count = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            ref MeshDraw draw = ref meshes[i];
            if (draw.Color.A >= 0.999f || !IsInMask(mask, draw.Layer) || !IsVisible(frustum, ref draw, out _, out _))
            {
                continue;
            }

            if (count == _seeThroughOrder.Length)
            {
                Array.Resize(ref _seeThroughOrder, count * 2);
                Array.Resize(ref _seeThroughKeys, count * 2);
            }

            _seeThroughOrder[count] = i;
            _seeThroughKeys[count] = -System.Numerics.Vector3.DistanceSquared(draw.World.Translation, eye);
            count++;
        }

        Array.Sort(_seeThroughKeys, _seeThroughOrder, 0, count);
        return count;
    }

    private static bool IsInMask(uint mask, int layer) => (mask & (1u << (layer & 31))) != 0;

    private bool IsVisible(in ViewFrustum frustum, ref MeshDraw draw, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        float localRadius;
        if (draw.Mesh.IsPrimitive && draw.Mesh.Id < PRIMITIVE_COUNT)
        {
            localRadius = _primitiveRadii[draw.Mesh.Id];
        }
        else if (!_meshRadii.TryGetValue(draw.Mesh.Id, out localRadius))
        {
            return false;
        }

        (centre, radius) = ViewFrustum.WorldSphere(draw.World, localRadius);
        return frustum.Intersects(centre, radius);
    }

    private unsafe void DrawMeshItem(ref MeshDraw draw)
    {
        Mesh mesh;
        if (draw.Mesh.IsPrimitive && draw.Mesh.Id < PRIMITIVE_COUNT)
        {
            mesh = _primitives[draw.Mesh.Id];
        }
        else if (!_meshes.TryGetValue(draw.Mesh.Id, out mesh))
        {
            return;
        }

        MaterialMap* albedo = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        Texture2D texture = default;
        bool isTextured = draw.TextureId != 0 && TryGetTexture(draw.TextureId, out texture, out _);
        Raylib_cs.Color color = ToRaylib(draw.Color);
        int tableId = ApplyTableHere(ref draw, mesh, isTextured, ref color);
        albedo->Color = color;
        albedo->Texture = isTextured ? texture : _whiteTexture;
        UseLitShader(isTextured, SetLookup(tableId), draw.IsUnlit);
        Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(draw.World * Mirror));
        CountDraw(mesh.TriangleCount);
    }

    // A plain draw's colour table is applied here where that gives the shader's very bytes: to the draw's colour
    // when the mesh is white, or baked into the mesh's own colours when the draw's colour is white (merged props).
    // Returns the table the shader must still apply, 0 for none.
    private unsafe int ApplyTableHere(ref MeshDraw draw, Mesh mesh, bool isTextured, ref Raylib_cs.Color color)
    {
        int tableId = draw.LookupTextureId;
        ColorTable? table = null;
        bool isHere = !isTextured && tableId != 0 && _colorTables.TryGetValue(tableId, out table);
        int baked = 0;
        bool hasOwnColors = !draw.Mesh.IsPrimitive && _bakedTables.TryGetValue(draw.Mesh.Id, out baked);
        if (!hasOwnColors)
        {
            if (isHere)
            {
                color = table!.Apply(color);
                return 0;
            }

            return tableId;
        }

        // The uploaded colours always hold what this draw expects: baked with its table, or the mesh's own.
        bool isBaked = isHere && color.R == 255 && color.G == 255 && color.B == 255;
        int wanted = isBaked ? tableId : 0;
        if (baked != wanted)
        {
            int bytes = mesh.VertexCount * 4;
            var own = new ReadOnlySpan<byte>(mesh.Colors, bytes);
            if (isBaked)
            {
                if (_bakedColors.Length < bytes)
                {
                    _bakedColors = new byte[bytes];
                }

                table!.Apply(own, _bakedColors);
                fixed (byte* colors = _bakedColors)
                {
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, colors, bytes, 0);
                }
            }
            else
            {
                Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, bytes, 0);
            }

            _bakedTables[draw.Mesh.Id] = wanted;
        }

        return isBaked ? 0 : tableId;
    }

    // The variant of the lit shader this draw needs; with none compiled, raylib's default shader stays.
    private void UseLitShader(bool isTextured, bool hasColorTable, bool isUnlit)
    {
        if (_isLitShaderValid)
        {
            _litMaterial.Shader = _litShaders.Select(isTextured, hasColorTable, isUnlit);
        }
    }

    // The colour table rides in the material's second map (raylib binds it to the shader's texture1); true when
    // there is one.
    private unsafe bool SetLookup(int lookupTextureId)
    {
        MaterialMap* table = &_litMaterial.Maps[(int)MaterialMapIndex.Metalness];
        Texture2D texture = default;
        bool hasTable = lookupTextureId != 0 && TryGetTexture(lookupTextureId, out texture, out _);
        table->Texture = hasTable ? texture : default;
        return hasTable;
    }

    private void CountDraw(long triangles)
    {
        _frameDrawCalls++;
        _frameTriangles += triangles;
    }

    // Called as the frame is swapped: what was sent since the last swap becomes the frame's counts.
    private void CloseFrameCounters()
    {
        LastFrameCounters = new RenderCounters(_frameDrawCalls, _frameTriangles);
        _frameDrawCalls = 0;
        _frameTriangles = 0;
    }

    // Every visible shadow goes into one batch: the plane primitive scaled to the disc, as it would be drawn alone.
    private unsafe void DrawShadows(RenderList<BlobShadow> shadows, uint mask, in ViewFrustum frustum)
    {
        if (!_isShadowShaderValid)
        {
            return;
        }

        MeshData plane = _primitiveData[(int)PrimitiveShape.Plane]!;
        for (int i = 0; i < shadows.Count; i++)
        {
            ref BlobShadow shadow = ref shadows[i];
            if (shadow.Radius <= 0f || shadow.Opacity <= 0f || !IsInMask(mask, shadow.Layer)
                || !frustum.Intersects(shadow.Position, shadow.Radius))
            {
                continue;
            }

            if (!_shadowBatch.HasRoom(plane.Positions.Length, plane.Indices.Length))
            {
                FlushShadows();
            }

            // The plane primitive is 10 units wide. Lift the disc so it never fights the ground: paths and lawns
            // lie up to a centimetre above the ground a shadow names, so it sits two centimetres up.
            float scale = shadow.Radius * 2f / 10f;
            Matrix4x4 world = Matrix4x4.CreateScale(scale, 1f, scale) * Matrix4x4.CreateTranslation(shadow.Position + new Vector3(0, SHADOW_LIFT, 0));
            _shadowBatch.Append(plane, world, ToRaylib(s_shadowColor.WithAlpha(Math.Clamp(shadow.Opacity, 0f, 1f))));
        }

        FlushShadows();
    }

    private unsafe void FlushShadows()
    {
        if (_shadowBatch.IsEmpty)
        {
            return;
        }

        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        CountDraw(_shadowBatch.Flush(_shadowMaterial, s_mirrorGl));
    }

    // Small untextured opaque meshes join the frame's batch instead of being drawn one by one.
    private bool TryBatch(ref MeshDraw draw)
    {
        if (draw.TextureId != 0)
        {
            return false;
        }

        MeshData? data;
        if (draw.Mesh.IsPrimitive && draw.Mesh.Id < PRIMITIVE_COUNT)
        {
            data = _primitiveData[draw.Mesh.Id];
            MeshData[]? levels = _primitiveLevels[draw.Mesh.Id];
            if (levels != null)
            {
                float radius = PrimitiveDetail.RoundRadiusPixels(
                    (PrimitiveShape)draw.Mesh.Id, draw.World, _detailEye, _detailForward, _detailPixelsPerUnit, _primitiveRadii[draw.Mesh.Id]);
                data = levels[PrimitiveDetail.LevelFor(radius)];
            }
        }
        else if (!_batchableMeshes.TryGetValue(draw.Mesh.Id, out data))
        {
            return false;
        }

        if (data is null)
        {
            return false;
        }

        // A batch is one draw with one colour table: a part showing another table starts a new batch. A table
        // known here goes into the part's colour instead, so its parts share the batch with every other.
        Raylib_cs.Color color = ToRaylib(draw.Color);
        int tableId = draw.LookupTextureId;
        if (tableId != 0 && _colorTables.TryGetValue(tableId, out ColorTable? table))
        {
            color = table.Apply(color);
            tableId = 0;
        }

        RaylibMeshBatch batch = draw.IsUnlit ? _unlitBatch : _litBatch;
        if (!batch.HasRoom(data.Positions.Length, data.Indices.Length) || (!batch.IsEmpty && batch.LookupTextureId != tableId))
        {
            FlushBatch(batch, draw.IsUnlit);
        }

        batch.LookupTextureId = tableId;

        // A part flattened to zero thickness has no normal matrix; it is drawn alone as before.
        return batch.Append(data, draw.World, color);
    }

    private unsafe void FlushBatch(RaylibMeshBatch batch, bool isUnlit)
    {
        if (batch.IsEmpty)
        {
            return;
        }

        MaterialMap* albedo = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = Raylib_cs.Color.White;
        albedo->Texture = _whiteTexture;
        UseLitShader(isTextured: false, SetLookup(batch.LookupTextureId), isUnlit);
        CountDraw(batch.Flush(_litMaterial, s_mirrorGl));
    }

    private void DrawParticles(RenderList<ParticleBillboard> particles, Camera3D camera)
    {
        if (particles.Count > 0)
        {
            CountDraw(2L * particles.Count);
        }

        for (int i = 0; i < particles.Count; i++)
        {
            ref ParticleBillboard p = ref particles[i];
            if (p.Size <= 0f)
            {
                continue;
            }

            Texture2D texture = p.TextureId != 0 && TryGetTexture(p.TextureId, out Texture2D t, out _) ? t : _particleTexture;
            Raylib.DrawBillboard(camera, texture, ToGl(p.Position), p.Size, ToRaylib(p.Color));
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void SetLightUniforms(in LightSettings light, Vector3 eye)
    {
        Vector3 direction = light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        Vector2 fogRange = light.IsFogEnabled ? new Vector2(light.FogStart, light.FogEnd) : Vector2.Zero;
        _litShaders.SetLight(ToGl(direction), Rgb(light.Color) * light.Intensity, Rgb(light.Ambient), ToGl(eye), Rgb(light.FogColor), fogRange);
    }

    // UI commands are in pixels from the lower-left corner; raylib draws from the top-left.
    private void DrawUI(UIDrawList ui, int screenHeight)
    {
        bool isClipping = false;
        PixelRect clip = default;

        // Outline glyphs made in the background go up one texture a frame, so a screen full of new texts never stalls.
        bool mayUpload = true;
        RenderList<UIDrawCommand> commands = ui.Commands;
        if (commands.Count > 0)
        {
            CountDraw(0);
        }

        for (int i = 0; i < commands.Count; i++)
        {
            ref UIDrawCommand c = ref commands[i];
            if (c.HasClip != isClipping || (c.HasClip && c.ClipRect != clip))
            {
                if (isClipping)
                {
                    Raylib.EndScissorMode();
                }

                isClipping = c.HasClip;
                clip = c.ClipRect;
                if (isClipping)
                {
                    Raylib.BeginScissorMode((int)clip.X, (int)(screenHeight - clip.YMax), (int)clip.Width, (int)clip.Height);
                }
            }

            PixelRect r = c.Rect;
            var rect = new Rectangle(r.X, screenHeight - r.YMax, r.Width, r.Height);
            switch (c.Kind)
            {
                case UIDrawKind.Rectangle:
                    Raylib.DrawRectangleRec(rect, ToRaylib(c.Color));
                    break;
                case UIDrawKind.RoundedRectangle:
                    DrawRounded(rect, c.CornerRadius, c.Color);
                    break;
                case UIDrawKind.Image:
                    DrawImage(ref c, rect);
                    break;
                case UIDrawKind.Text:
                    if (c.Text != null && _fonts.TryGetValue(c.FontId, out RaylibFontAtlas? atlas))
                    {
                        mayUpload &= !atlas.Draw(c.Text, new Vector2(rect.X, rect.Y), c.FontSize, ToRaylib(c.Color), c.GrowRadius, mayUpload);
                    }

                    break;
            }
        }

        if (isClipping)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Waits for the grown glyphs that outlines asked for; the next frame draws with them (for tests).</summary>
    internal void FinishGrowingFonts()
    {
        foreach (RaylibFontAtlas atlas in _fonts.Values)
        {
            atlas.FinishGrowing();
        }
    }

    private static void DrawRounded(Rectangle rect, float radius, PerchColor color)
    {
        float shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0f || shortSide <= 0f)
        {
            Raylib.DrawRectangleRec(rect, ToRaylib(color));
            return;
        }

        float roundness = MathF.Min(1f, 2f * radius / shortSide);
        int segments = Math.Clamp((int)(radius / 2f), 6, 24);
        Raylib.DrawRectangleRounded(rect, roundness, segments, ToRaylib(color));
    }

    private void DrawImage(ref UIDrawCommand c, Rectangle rect)
    {
        if (!TryGetTexture(c.TextureId, out Texture2D texture, out bool isFlipped))
        {
            return;
        }

        PixelRect uv = c.SourceUv;
        if (uv.Width == 0f && uv.Height == 0f)
        {
            uv = new PixelRect(0, 0, 1, 1);
        }

        // Perch's v runs up from the bottom of the image; raylib's rows run down from the top, except in
        // render textures, which are stored bottom row first.
        float sourceY = isFlipped ? uv.Y * texture.Height : (1f - uv.YMax) * texture.Height;
        float sourceHeight = uv.Height * texture.Height;
        var source = new Rectangle(uv.X * texture.Width, sourceY, uv.Width * texture.Width, isFlipped ? -sourceHeight : sourceHeight);
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        var target = new Rectangle(rect.X + half.X, rect.Y + half.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, source, target, half, c.RotationDegrees, ToRaylib(c.Color));
    }
}
