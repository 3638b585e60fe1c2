/*
 * Tests how static renderers are baked into shared chunk meshes, how a changed part leaves its
 * chunk and when the baked mesh is freed. Props are placed with Prop, MergeStatic or a scene load
 * asks for the merge, and the frames run afterwards do the baking. Results are read from IsMerged
 * on the renderers, MergedMeshCount on the system, the frame's draw list and the meshes and
 * triangle counts kept by the headless backend. A chunk is drawn in white because its parts'
 * colours sit in its vertices, and several tests use that to tell chunks from single parts.
 */
using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Tests.Core;
using Perch.Tests.Scenes;
using Color = Perch.Rendering.Color;

namespace Perch.Tests.Rendering;

/// <summary>Keeps its object's renderer out of the merge, as a component that fades or recolours it in play must.</summary>
internal sealed class MrgOptOut : Component
{
    /// <summary>
    /// The flag has to be cleared in the creation step, which comes before the merge that a scene
    /// load asks for. The object must already have its MeshRenderer by then, so the scene text
    /// lists that component first.
    /// </summary>
    protected internal override void OnCreate() => GetComponent<MeshRenderer>()!.IsStatic = false;
}

public class StaticMergeTests
{
    /// <summary>
    /// Neither colour is white, so a draw in Color.White can only be a chunk, and both are opaque,
    /// so colour alone keeps no prop out of a merge.
    /// </summary>
    private static readonly Color s_red = new(0.9f, 0.2f, 0.1f);
    private static readonly Color s_blue = new(0.1f, 0.3f, 0.9f);

    /// <summary>
    /// Sets up a camera and no renderers, so mesh counts cover only what a test adds. The caller
    /// owns the engine and disposes it.
    /// </summary>
    private static Engine Park(out RenderSystem render, out HeadlessRenderBackend backend)
    {
        Engine engine = TestEngines.Create();
        backend = (HeadlessRenderBackend)engine.Device.Renderer;
        SceneObject cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MAIN_CAMERA_TAG;
        cam.AddComponent<Camera>();
        render = engine.GetSystem<RenderSystem>();
        return engine;
    }

    /// <summary>
    /// Every prop is turned and unevenly scaled, so a bake that dropped part of the transform would
    /// put vertices in the wrong place. Setting IsStatic only makes the prop a candidate; nothing
    /// is baked until a merge is asked for.
    /// </summary>
    private static MeshRenderer Prop(Engine engine, string name, Vector3 position, Color color, PrimitiveShape shape = PrimitiveShape.Cube, bool isStatic = true)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.2f);
        o.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.IsStatic = isStatic;
        return r;
    }

    // Chunks are baked in the render stage after the merge is asked for; their members draw themselves until then.
    private static void Merge(Engine engine, RenderSystem render)
    {
        render.MergeStatic(engine.Scenes.ActiveScene);
        engine.RunFrames(1);
    }

    /// <summary>
    /// Runs a frame first, so the list reflects changes made just before the call. Later frames
    /// refill it, so a value needed for comparison, such as a mesh handle, must be taken out before
    /// the next call.
    /// </summary>
    private static RenderFrame Frame(Engine engine)
    {
        engine.RunFrames(1);
        return engine.GetSystem<RenderSystem>().Frame;
    }

    [Fact]
    public void Static_Neighbours_Bake_Into_One_World_Space_Mesh_With_Their_Colours()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        MeshRenderer a = Prop(engine, "A", new Vector3(1, 0, 1), s_red);
        MeshRenderer b = Prop(engine, "B", new Vector3(2, 0.5f, 2), s_blue, PrimitiveShape.Sphere);
        Frame(engine);
        // Baseline from the unmerged scene: baking may cut the number of draws but must not add or
        // lose a triangle.
        long trianglesBefore = backend.LastFrameCounters.Triangles;

        Merge(engine, render);
        RenderFrame frame = Frame(engine);

        Assert.True(a.IsMerged && b.IsMerged);
        Assert.Equal(1, render.MergedMeshCount);
        Assert.Equal(1, frame.Meshes.Count);
        Assert.Equal(trianglesBefore, backend.LastFrameCounters.Triangles);
        MeshDraw draw = frame.Meshes[0];
        Assert.Equal(Color.White, draw.Color);
        MeshData baked = backend.GetMeshData(draw.Mesh)!;

        // The first vertices are A's cube as the device would have placed it, in A's colour; then B's sphere.
        MeshData cube = PrimitiveMeshBuilder.Build(PrimitiveShape.Cube);
        for (int i = 0; i < cube.Positions.Length; i++)
        {
            Vector3 expected = Vector3.Transform(cube.Positions[i], a.Transform.LocalToWorld);
            // The baked positions go through the draw's own matrix, so the test holds whatever
            // origin the chunk was baked around.
            Vector3 actual = Vector3.Transform(baked.Positions[i], draw.World);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "vertex " + i + ": " + actual + " instead of " + expected);
            Assert.Equal(s_red, baked.Colors![i]);
        }

        // Parts are appended in order, so the last vertex belongs to B.
        Assert.Equal(s_blue, baked.Colors![^1]);
        // The index count is the plain sum of both parts: no triangle is shared or dropped.
        Assert.Equal(cube.Indices.Length + PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere).Indices.Length, baked.Indices.Length);

        // Normals follow the part's squash: a face pointing up stays pointing up through a non-uniform scale.
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Matrix4x4.Transpose(a.Transform.WorldToLocal)));
        // Only A's range of normals is searched, and one match is enough, so the test does not
        // depend on which of the cube's vertices form its top face.
        Assert.Contains(baked.Normals.Take(cube.Positions.Length), n => Vector3.Distance(n, up) < 1e-4f);
    }

    [Fact]
    public void Only_Enabled_Opaque_Untextured_Static_Primitives_Merge_And_Squares_And_Layers_Split_Chunks()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        MeshRenderer near1 = Prop(engine, "Near1", new Vector3(1, 0, 1), s_red);
        MeshRenderer near2 = Prop(engine, "Near2", new Vector3(1.5f, 0, 1), s_blue);
        // Far enough away to fall into another square, so it gets a chunk of its own even though
        // it has no neighbour to share it with.
        MeshRenderer far = Prop(engine, "Far", new Vector3(100, 0, 100), s_red);
        MeshRenderer otherLayer = Prop(engine, "Layer", new Vector3(1, 0, 1.5f), s_red);
        // Stands right beside the near pair, so only the layer can split it off.
        otherLayer.SceneObject.Layer = 9;
        // This prop and the four after it stand exactly where Near1 does, so position cannot be
        // what keeps them out of the merge.
        MeshRenderer moving = Prop(engine, "Moving", new Vector3(1, 0, 1), s_red, isStatic: false);
        MeshRenderer glass = Prop(engine, "Glass", new Vector3(1, 0, 1), s_red.WithAlpha(0.5f));
        MeshRenderer textured = Prop(engine, "Textured", new Vector3(1, 0, 1), s_red);
        textured.Texture = new Texture(backend, backend.CreateTexture(1, 1, new byte[4]));
        MeshRenderer generated = Prop(engine, "Generated", new Vector3(1, 0, 1), s_red);
        // A mesh made through the backend excludes the renderer even though its data is that of a
        // built-in cone.
        generated.Mesh = backend.CreateMesh(PrimitiveMeshBuilder.Build(PrimitiveShape.Cone));
        MeshRenderer off = Prop(engine, "Off", new Vector3(1, 0, 1), s_red);
        // The only one of the nine props that is neither merged nor drawn, so it adds nothing to
        // the seven draws expected below.
        off.SceneObject.SetActive(false);

        Merge(engine, render);
        RenderFrame frame = Frame(engine);

        Assert.All(new[] { near1, near2, far, otherLayer }, r => Assert.True(r.IsMerged, r.SceneObject.Name));
        Assert.All(new[] { moving, glass, textured, generated, off }, r => Assert.False(r.IsMerged, r.SceneObject.Name));
        Assert.Equal(3, render.MergedMeshCount);

        // Three chunks (near, far, other layer) and the four that draw themselves.
        Assert.Equal(7, frame.Meshes.Count);
    }

    /// <summary>
    /// Each case is applied to a part that is already merged. "parent moved" needs the renderer to
    /// have a parent, which the test provides. "switched off" and "object destroyed" leave nothing
    /// of the part to draw; the other five leave it drawing itself.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0, 1, 0) },
        { "parent moved", r => r.Transform.Parent!.Position += new Vector3(0, 1, 0) },
        { "recoloured", r => r.Color = r.Color.WithAlpha(0.3f) },
        { "reshaped", r => r.Shape = PrimitiveShape.Sphere },
        { "no longer static", r => r.IsStatic = false },
        { "switched off", r => r.Enabled = false },
        { "object destroyed", r => r.Engine.Destroy(r.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_Part_That_Changes_In_Play_Leaves_Its_Chunk_Which_Is_Rebuilt_Without_It(string change, Action<MeshRenderer> apply)
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        SceneObject root = engine.CreateObject("Root");
        MeshRenderer stays = Prop(engine, "Stays", new Vector3(1, 0, 1), s_blue);
        MeshRenderer changes = Prop(engine, "Changes", new Vector3(2, 0, 1), s_red);
        // Parented before the merge, so the bake sees the final hierarchy and the case's action is
        // the only change afterwards.
        changes.Transform.SetParent(root.Transform);
        Merge(engine, render);
        MeshHandle before = Frame(engine).Meshes[0].Mesh;
        int cube = PrimitiveMeshBuilder.Build(PrimitiveShape.Cube).Positions.Length;
        Assert.Equal(2 * cube, backend.GetMeshData(before)!.Positions.Length);

        // A destroyed object goes at the end of its frame, so the chunk is rebuilt in the frame after.
        apply(changes);
        engine.RunFrames(1);
        RenderFrame frame = Frame(engine);

        Assert.False(changes.IsMerged, change);
        Assert.True(stays.IsMerged, change);
        // The old handle must no longer resolve: the rebuilt chunk is a new mesh and the one it
        // replaces is freed.
        Assert.Null(backend.GetMeshData(before));
        // Single also proves that exactly one chunk is left. The changed part is red, opaque or
        // faded, so it cannot be mistaken for it.
        MeshDraw chunk = frame.Meshes.AsSpan().ToArray().Single(d => d.Color == Color.White);
        MeshData rebuilt = backend.GetMeshData(chunk.Mesh)!;
        Assert.Equal(cube, rebuilt.Positions.Length);
        // A red vertex here would mean the departed part is still baked in and would be drawn
        // twice or left behind as a ghost.
        Assert.All(rebuilt.Colors!, c => Assert.Equal(s_blue, c));
        bool drawsItself = changes.Enabled && changes.SceneObject.ActiveInHierarchy && !changes.SceneObject.IsDestroyed;
        Assert.Equal(drawsItself ? 2 : 1, frame.Meshes.Count);
        if (drawsItself)
        {
            // Drawn on its own where it now is, as it now looks.
            MeshDraw alone = frame.Meshes.AsSpan().ToArray().Single(d => d.Color != Color.White);
            Assert.Equal(changes.Transform.LocalToWorld, alone.World);
            Assert.Equal(changes.Color, alone.Color);
            Assert.Equal(MeshHandle.FromPrimitive(changes.Shape), alone.Mesh);
        }
    }

    [Fact]
    public void A_Merged_Part_That_Moves_Frames_After_The_Merge_Is_Drawn_Where_It_Now_Is()
    {
        using Engine engine = Park(out RenderSystem render, out _);
        Prop(engine, "Stays", new Vector3(1, 0, 1), s_blue);
        MeshRenderer moves = Prop(engine, "Moves", new Vector3(2, 0, 1), s_red);
        Merge(engine, render);
        // Frames at rest, so the move arrives long after the bake and has to be noticed on its
        // own.
        engine.RunFrames(5);
        Assert.True(moves.IsMerged);

        // The first move takes the part out of its chunk.
        moves.Transform.Position = new Vector3(2, 3, 1);
        RenderFrame frame = Frame(engine);
        engine.RunFrames(5);
        // The second move comes after the part has rested while drawing itself, so it checks that
        // this placement is refreshed as well.
        moves.Transform.Position = new Vector3(-4, 1, 0);
        frame = Frame(engine);

        MeshDraw alone = frame.Meshes.AsSpan().ToArray().Single(d => d.Color == s_red);
        Assert.Equal(moves.Transform.LocalToWorld, alone.World);
        Assert.Equal(new Vector3(-4, 1, 0), alone.World.Translation);
        Assert.False(moves.IsMerged);
    }

    [Fact]
    public void A_Big_Merge_Is_Spread_Over_Frames_And_Every_Frame_Draws_The_Same_Triangles()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        int sphere = PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere).Positions.Length;
        // Enough spheres for about three frames of the vertex budget, rounded down to whole
        // spheres.
        int count = 3 * RenderSystem.MERGE_VERTICES_PER_FRAME / sphere;
        var props = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            // Rows of 40 with a spacing of 2. The division is done on integers before the
            // multiplication, so i = 41 stands at (2, 0, 2).
            props.Add(Prop(engine, "P" + i, new Vector3(i % 40 * 2f, 0, i / 40 * 2f), s_red, PrimitiveShape.Sphere));
        }

        Frame(engine);
        long triangles = backend.LastFrameCounters.Triangles;
        render.MergeStatic(engine.Scenes.ActiveScene);
        int frames = 0;
        do
        {
            Frame(engine);
            frames++;
            // Holds in every frame of the merge: a part drawn both by itself and by its chunk
            // would raise the count, and one drawn by neither would lower it.
            Assert.Equal(triangles, backend.LastFrameCounters.Triangles);
        }
        while (render.IsMerging && frames < 20);

        Frame(engine);
        Assert.Equal(triangles, backend.LastFrameCounters.Triangles);
        // At least 3 shows that the work really was spread out, and at most 5 that it finishes
        // promptly. The limit of 20 in the loop only ends the test if merging never does.
        Assert.InRange(frames, 3, 5);
        Assert.All(props, p => Assert.True(p.IsMerged, p.SceneObject.Name));
    }

    [Fact]
    public void The_Last_Member_Leaving_Or_The_Scene_Unloading_Frees_The_Merged_Mesh()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        MeshRenderer only = Prop(engine, "Only", new Vector3(1, 0, 1), s_red);
        Merge(engine, render);
        Frame(engine);
        // A lone renderer still gets a chunk. The count of 1 is that chunk, as built-in shapes are
        // not counted among the live meshes.
        Assert.Equal(1, backend.LiveMeshCount);

        // Clearing the flag is enough to take the part out. With no member left there is nothing
        // to rebuild, so both counts fall to 0 and the prop goes back to its built-in shape as the
        // one draw.
        only.IsStatic = false;
        RenderFrame frame = Frame(engine);

        Assert.Equal(0, render.MergedMeshCount);
        Assert.Equal(0, backend.LiveMeshCount);
        Assert.Equal(1, frame.Meshes.Count);
    }

    [Fact]
    public void Loading_A_Scene_Merges_Its_Static_Renderers_Except_Those_Opted_Out_In_Their_Creation_Step()
    {
        using var content = new SceneTestContent();
        int park = content.AddScene("park", """
            {
              "objects": [
                { "name": "Cam", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
                { "name": "Bench", "position": [1, 0, 1], "components": [ { "type": "MeshRenderer", "isStatic": true } ] },
                { "name": "Wall", "position": [2, 0, 1], "components": [ { "type": "MeshRenderer", "isStatic": true, "color": "#ff0000" } ] },
                { "name": "Crown", "position": [1, 2, 1], "components": [ { "type": "MeshRenderer", "isStatic": true }, { "type": "MrgOptOut" } ] },
                { "name": "Food", "position": [1, 0, 2], "components": [ { "type": "MeshRenderer" } ] }
              ]
            }
            """);
        Engine engine = content.Engine;
        engine.GetSystem<RenderSystem>();

        Perch.Scenes.Scene scene = engine.Scenes.LoadScene(park)!;
        // The test never calls MergeStatic: loading the scene asks for the merge, and this frame
        // bakes it.
        engine.RunFrames(1);

        // Looks among root objects only, and Single throws if a name is missing or occurs twice.
        MeshRenderer Renderer(string name) => scene.Roots.Single(r => r.Name == name).GetComponent<MeshRenderer>()!;
        Assert.True(Renderer("Bench").IsMerged);
        Assert.True(Renderer("Wall").IsMerged);
        Assert.False(Renderer("Crown").IsMerged);
        Assert.False(Renderer("Food").IsMerged);
        // Bench and Wall differ in colour yet share one chunk, since colour is stored per vertex.
        Assert.Equal(1, engine.GetSystem<RenderSystem>().MergedMeshCount);
    }

    /// <summary>
    /// 256 by 1 texels at four bytes each. The tests tell tables apart by their Id, not by their
    /// contents.
    /// </summary>
    private static Texture Table(HeadlessRenderBackend backend) => new(backend, backend.CreateTexture(256, 1, new byte[256 * 4]));

    /// <summary>
    /// Reads the renderer's current block before changing it, so other properties survive the
    /// write. Each call passes a new block, so a renderer can only recognise an unchanged table by
    /// the texture inside.
    /// </summary>
    private static void ShowTable(MeshRenderer renderer, Texture? table)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        block.SetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME, table);
        renderer.SetPropertyBlock(block);
    }

    [Fact]
    public void Neighbours_With_Different_Colour_Tables_Bake_Apart_And_Each_Chunk_Draws_With_Its_Table()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        Texture dusk = Table(backend);
        MeshRenderer plain = Prop(engine, "Plain", new Vector3(1, 0, 1), s_red);
        MeshRenderer a = Prop(engine, "A", new Vector3(1.5f, 0, 1), s_red);
        MeshRenderer b = Prop(engine, "B", new Vector3(2, 0, 2), s_blue);
        ShowTable(a, dusk);
        ShowTable(b, dusk);

        Merge(engine, render);
        RenderFrame frame = Frame(engine);

        Assert.True(plain.IsMerged && a.IsMerged && b.IsMerged);
        Assert.Equal(2, render.MergedMeshCount);
        Assert.Equal(2, frame.Meshes.Count);
        // Draw order is not assumed, so the ids are sorted. A draw without a table reports 0.
        int[] tables = Enumerable.Range(0, frame.Meshes.Count).Select(i => frame.Meshes[i].LookupTextureId).Order().ToArray();
        Assert.Equal(new[] { 0, dusk.Id }, tables);
        MeshDraw withTable = Enumerable.Range(0, 2).Select(i => frame.Meshes[i]).Single(d => d.LookupTextureId == dusk.Id);
        // Two cubes' worth of vertices shows that A and B share the chunk and that Plain, although
        // close by, is not in it.
        Assert.Equal(2 * PrimitiveMeshBuilder.Build(PrimitiveShape.Cube).Positions.Length, backend.GetMeshData(withTable.Mesh)!.Positions.Length);
    }

    [Fact]
    public void Writing_Back_The_Same_Table_Every_Frame_Keeps_A_Part_Merged_And_A_New_Table_Takes_It_Out()
    {
        using Engine engine = Park(out RenderSystem render, out HeadlessRenderBackend backend);
        Texture day = Table(backend);
        Texture dusk = Table(backend);
        MeshRenderer a = Prop(engine, "A", new Vector3(1, 0, 1), s_red);
        MeshRenderer b = Prop(engine, "B", new Vector3(2, 0, 2), s_blue);
        ShowTable(a, day);
        ShowTable(b, day);
        Merge(engine, render);
        MeshHandle baked = Frame(engine).Meshes[0].Mesh;

        for (int i = 0; i < 3; i++)
        {
            // Writes the same texture through a new block, as code that sets its properties every
            // frame would.
            ShowTable(a, day);
            ShowTable(b, day);
            Frame(engine);
        }

        Assert.True(a.IsMerged && b.IsMerged);
        // An unchanged handle shows that the chunk was not rebuilt along the way, which IsMerged
        // alone would not reveal.
        Assert.Equal(baked, render.Frame.Meshes[0].Mesh);

        ShowTable(a, dusk);
        RenderFrame frame = Frame(engine);

        Assert.False(a.IsMerged);
        Assert.True(b.IsMerged);
        // The part outside the chunk draws a built-in shape while the chunk draws a baked mesh, so
        // IsPrimitive picks out A. It must show the new table together with its own colour.
        MeshDraw alone = Enumerable.Range(0, frame.Meshes.Count).Select(i => frame.Meshes[i]).Single(d => d.Mesh.IsPrimitive);
        Assert.Equal(dusk.Id, alone.LookupTextureId);
        Assert.Equal(s_red, alone.Color);
    }
}
