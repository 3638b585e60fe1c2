/*
 * Runs a small scene until it is at rest, changes one renderer, and compares the render system's
 * next frame list with draws rebuilt from the renderers' public state. Scene builds the objects,
 * Changes supplies the edits with the draw order each should leave, and Expected works out what a
 * draw should hold. A second test puts several renderers on one object and checks that they all
 * keep following its transform.
 */
using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Tests.Core;
using Color = Perch.Rendering.Color;

namespace Perch.Tests.Rendering;

/// <summary>
/// The render system keeps its own copy of every renderer's draw and refreshes it only on a change: whatever changes
/// a renderer after frames at rest, the next frame's list must show the renderer as it now is.
/// </summary>
public class FrameListTests
{
    /// <summary>
    /// Gives renderers A, B and C at x = 0, 2 and 4, with different turns and colours so that a
    /// draw taken from the wrong one shows up. The caller owns the returned engine and disposes it.
    /// </summary>
    private static Engine Scene(out HeadlessRenderBackend backend, out MeshRenderer[] renderers)
    {
        Engine engine = TestEngines.Create();
        backend = (HeadlessRenderBackend)engine.Device.Renderer;
        SceneObject cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MAIN_CAMERA_TAG;
        cam.AddComponent<Camera>();
        renderers = new MeshRenderer[3];
        for (int i = 0; i < renderers.Length; i++)
        {
            SceneObject o = engine.CreateObject(((char)('A' + i)).ToString());
            o.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f, 0f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Color = new Color(0.2f * i, 0.5f, 0.7f);
            r.CastsShadow = true;
            renderers[i] = r;
        }

        // Several frames at rest, so every draw comes from the kept copy when the change comes.
        engine.RunFrames(3);
        return engine;
    }

    // The draw a renderer should give, read from its public state alone.
    private static MeshDraw Expected(MeshRenderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        // A main texture in the property block wins over the renderer's own texture.
        Texture? texture = block.GetTexture(MaterialPropertyBlock.MAIN_TEXTURE_NAME) ?? r.Texture;
        // A valid mesh of its own wins over the primitive shape, and a missing texture counts as
        // id 0.
        return new MeshDraw
        {
            Mesh = r.Mesh.IsValid ? r.Mesh : MeshHandle.FromPrimitive(r.Shape),
            World = r.Transform.LocalToWorld,
            Color = r.Color,
            TextureId = texture?.Id ?? 0,
            LookupTextureId = block.GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME)?.Id ?? 0,
            Layer = r.SceneObject.Layer,
            IsUnlit = r.IsUnlit,
        };
    }

    private static Texture NewTexture(HeadlessRenderBackend backend) => new(backend, backend.CreateTexture(1, 1, new byte[4]));

    /// <summary>
    /// The last string names the expected draws in list order. A renderer that was switched off and
    /// on again rejoins at the end, hence "ACB". Rows that run a frame in the middle let the first
    /// half of the change be drawn, so the second half has to refresh a copy that is already up to
    /// date with the first. In the "parent moved" row the last step touches only the parent, not
    /// the renderer's own transform.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer, HeadlessRenderBackend>, string> Changes => new()
    {
        { "moved", (r, _) => r.Transform.Position += new Vector3(0, 0, 3), "ABC" },
        { "turned and scaled", (r, _) => { r.Transform.Rotate(new Vector3(0, 40, 0)); r.Transform.LocalScale = new Vector3(1, 2, 3); }, "ABC" },
        { "switched off", (r, _) => r.Enabled = false, "AC" },
        { "object switched off", (r, _) => r.SceneObject.SetActive(false), "AC" },
        { "switched off and on", (r, _) => { r.Enabled = false; r.Enabled = true; }, "ACB" },
        { "switched off, on again a frame later", (r, _) => { r.Enabled = false; r.Engine.RunFrames(1); r.Enabled = true; }, "ACB" },
        { "destroyed", (r, _) => r.Engine.Destroy(r.SceneObject), "AC" },
        { "recoloured", (r, _) => r.Color = Color.Yellow.WithAlpha(0.5f), "ABC" },
        { "reshaped", (r, _) => r.Shape = PrimitiveShape.Capsule, "ABC" },
        { "shape none", (r, _) => r.Shape = PrimitiveShape.None, "AC" },
        { "generated mesh", (r, b) => r.Mesh = b.CreateMesh(PrimitiveMeshBuilder.Build(PrimitiveShape.Cone)), "ABC" },
        { "textured", (r, b) => r.Texture = NewTexture(b), "ABC" },
        { "render texture created later", (r, b) => { var t = new RenderTexture(8, 8); r.Texture = t; r.Engine.RunFrames(1); t.Create(b); }, "ABC" },
        { "texture released", (r, b) => { r.Texture = NewTexture(b); r.Engine.RunFrames(1); r.Texture!.Release(); }, "ABC" },
        { "colour table in its block", (r, b) => { var block = new MaterialPropertyBlock(); block.SetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME, NewTexture(b)); r.SetPropertyBlock(block); }, "ABC" },
        { "unlit", (r, _) => r.IsUnlit = true, "ABC" },
        { "other layer", (r, _) => r.SceneObject.Layer = 5, "ABC" },
        { "parent moved", (r, _) => { SceneObject p = r.Engine.CreateObject("P"); r.Transform.SetParent(p.Transform); r.Engine.RunFrames(1); p.Transform.Position = new Vector3(0, 2, 0); }, "ABC" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_Change_After_Frames_At_Rest_Shows_In_The_Next_Frame(string change, Action<MeshRenderer, HeadlessRenderBackend> apply, string drawn)
    {
        using Engine engine = Scene(out HeadlessRenderBackend backend, out MeshRenderer[] renderers);

        // Index 1 is B, the middle one, so both a gap and a move to the end are visible in the
        // order.
        apply(renderers[1], backend);

        // A destroyed object goes at the end of its frame; the frame after draws without it.
        engine.RunFrames(2);
        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;
        // Letters map to indices, so 'C' - 'A' gives renderer 2. Expected reads the renderers
        // after the frames have run, and SequenceEqual makes the order count too.
        MeshDraw[] expected = drawn.Select(c => Expected(renderers[c - 'A'])).ToArray();
        MeshDraw[] actual = frame.Meshes.AsSpan().ToArray();
        Assert.True(expected.SequenceEqual(actual), change + ": drew " + string.Join(", ", actual.Select(d => d.Mesh + " at " + d.World.Translation)));

        // Every renderer still on drops its shadow where it now stands, in its layer.
        BlobShadow[] shadows = frame.Shadows.AsSpan().ToArray();
        // Only the enabled state is asked here, so a renderer whose shape is None is still
        // expected to drop a shadow although it has no mesh draw.
        MeshRenderer[] on = renderers.Where(r => r.IsActiveAndEnabled).ToArray();
        Assert.Equal(on.Length, shadows.Length);
        // Shadows lie at height 0 whatever the renderer's own height, straight below it.
        Assert.All(on, r => Assert.Contains(shadows, s =>
            s.Position == new Vector3(r.Transform.Position.X, 0f, r.Transform.Position.Z) && s.Layer == r.SceneObject.Layer));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Renderers_Sharing_An_Object_Each_Follow_It_Whichever_Of_Them_Is_Switched_Off(int switchedOff)
    {
        using Engine engine = Scene(out _, out _);
        SceneObject o = engine.CreateObject("Shared");
        MeshRenderer[] parts = new MeshRenderer[3];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = o.AddComponent<MeshRenderer>();
            // Consecutive shapes make the three parts distinguishable in the frame list.
            parts[i].Shape = PrimitiveShape.Sphere + i;
        }

        engine.RunFrames(2);
        parts[switchedOff].Enabled = false;
        // Moved while one part is off, so the remaining two must follow without it, and the part
        // must not come back at a stale place.
        o.Transform.Position = new Vector3(4, 5, 6);
        engine.RunFrames(1);
        parts[switchedOff].Enabled = true;
        o.Transform.Position = new Vector3(7, 8, 9);
        engine.RunFrames(1);

        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;
        // A, B and C were added first and stay on, so they fill the first three entries.
        MeshDraw[] shared = frame.Meshes.AsSpan().ToArray()[3..];
        Assert.Equal(3, shared.Length);
        Assert.All(shared, d => Assert.Equal(new Vector3(7, 8, 9), d.World.Translation));
        // The part switched back on is drawn last: with part 0 switched off, the order becomes 1,
        // 2, 0.
        Assert.Equal(parts[switchedOff].Shape, shared[2].Mesh.Shape);
    }
}
