/*
 * Runs whole engine frames on the headless device and reads back the RenderFrame that RenderSystem
 * filled. SceneWithCameraAndLight supplies the common scene; each test adds its own renderers,
 * runs frames and then compares the collected meshes, shadows, cameras and light with the state of
 * the objects. Two tests also measure the bytes allocated on the test thread, which have to stay
 * at zero once the scene has settled.
 */
using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Tests.Core;

namespace Perch.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so classes that carry
/// this collection name take turns.
/// </summary>
[Collection(SteadyAllocationCollection.NAME)]
public class RenderSystemTests
{
    /// <summary>
    /// Adds exactly one particle and one rectangle per call, so a count of 1 in the frame shows a
    /// single call. It also runs inside a zero-allocation measurement, so its body must not create
    /// garbage.
    /// </summary>
    private sealed class Sparks : IRenderContributor
    {
        public void Contribute(RenderFrame frame)
        {
            frame.Particles.Add(new ParticleBillboard { Position = Vector3.One, Size = 0.2f, Color = Color.White });
            frame.UI.AddRectangle(new PixelRect(0, 0, 10, 10), Color.Red);
        }
    }

    /// <summary>
    /// Adds no mesh renderers, so mesh and shadow counts in the tests come from their own objects
    /// alone. The cast requires the test engine's device to render through the headless backend.
    /// </summary>
    private static Engine SceneWithCameraAndLight(out HeadlessRenderBackend backend)
    {
        Engine engine = TestEngines.Create();
        backend = (HeadlessRenderBackend)engine.Device.Renderer;
        SceneObject cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MAIN_CAMERA_TAG;
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        SceneObject sun = engine.CreateObject("Sun");
        // The sun is left at its starting position, so looking at (0, -1, 1) makes that vector,
        // normalised, the expected light direction.
        sun.Transform.LookAt(new Vector3(0, -1, 1));
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;
        return engine;
    }

    [Fact]
    public void Render_Stage_Presents_Every_Enabled_Renderer_Camera_Light_And_Contributor()
    {
        Engine engine = SceneWithCameraAndLight(out HeadlessRenderBackend backend);
        SceneObject ball = engine.CreateObject("Ball");
        ball.Transform.Position = new Vector3(1, 2, 3);
        MeshRenderer r = ball.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Color = Color.Yellow;
        r.CastsShadow = true;
        SceneObject hidden = engine.CreateObject("Hidden");
        // Disabled before the first frame, so the mesh count must stay at 1 for the ball alone.
        hidden.AddComponent<MeshRenderer>().Enabled = false;
        engine.GetSystem<RenderSystem>().AddContributor(new Sparks());

        engine.RunFrames(1);
        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;

        Assert.Equal(1, backend.PresentCount);
        Assert.Equal(1, frame.Cameras.Count);
        Assert.Equal(1, frame.Meshes.Count);
        Assert.Equal(MeshHandle.FromPrimitive(PrimitiveShape.Sphere), frame.Meshes[0].Mesh);
        Assert.Equal(new Vector3(1, 2, 3), frame.Meshes[0].World.Translation);
        Assert.Equal(Color.Yellow, frame.Meshes[0].Color);
        Assert.Equal(1, frame.Shadows.Count);
        // The blob lies on the ground under the ball: x and z are kept and y becomes 0. At height
        // 2 the shadow has only partly faded, so it is still listed.
        Assert.Equal(new Vector3(1, 0, 3), frame.Shadows[0].Position);
        Assert.Equal(0.8f, frame.Light.Intensity);
        // Compared with a tolerance, because the direction has passed through a rotation.
        Assert.True(VectorMath.AreEqual(Vector3.Normalize(new Vector3(0, -1, 1)), frame.Light.Direction));
        Assert.Equal(1, frame.Particles.Count);
        Assert.Equal(1, frame.UI.Commands.Count);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("scale")]
    public void A_Renderer_Is_Drawn_Where_Its_Object_Now_Is_After_Frames_At_Rest(string moved)
    {
        Engine engine = SceneWithCameraAndLight(out _);
        SceneObject root = engine.CreateObject("Root");
        SceneObject arm = engine.CreateObject("Arm");
        arm.Transform.SetParent(root.Transform);
        SceneObject hand = engine.CreateObject("Hand");
        hand.Transform.SetParent(arm.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 0, 0);
        MeshRenderer r = hand.AddComponent<MeshRenderer>();
        r.CastsShadow = true;
        // Fetched once, before any frame has run, and read after each run below, so this relies on
        // RenderSystem refilling the same RenderFrame.
        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;

        // Several frames at rest first, so the drawn placement is the kept one when the move comes.
        engine.RunFrames(3);
        Assert.Equal(new Vector3(1, 0, 0), frame.Meshes[0].World.Translation);
        Transform mover = moved switch
        {
            "self" => hand.Transform,
            "parent" => arm.Transform,
            _ => root.Transform,
        };
        if (moved == "scale")
        {
            root.Transform.LocalScale = new Vector3(2, 2, 2);
        }
        else
        {
            mover.Position += new Vector3(0, 0, 5);
        }

        engine.RunFrames(1);

        // Compared with the live matrix. In the parent, grandparent and scale cases the hand's own
        // local values do not change, so a placement refreshed only on local changes would fail
        // here.
        Assert.Equal(hand.Transform.LocalToWorld, frame.Meshes[0].World);
        // Root and arm have no offset, so moving any of the three by 5 in z gives (1, 0, 5), while
        // doubling the root's scale stretches the hand's local offset from (1, 0, 0) to (2, 0, 0).
        Assert.Equal(moved == "scale" ? new Vector3(2, 0, 0) : new Vector3(1, 0, 5), frame.Meshes[0].World.Translation);
        Assert.Equal(new Vector3(hand.Transform.Position.X, 0, hand.Transform.Position.Z), frame.Shadows[0].Position);
    }

    /// <summary>
    /// The rows follow a linear fade of 1 - height / 6, held at 0 from height 6 up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0f)]
    [InlineData(9f, 0f)]
    public void Blob_Shadow_Fades_As_The_Object_Rises(float height, float expectedFade)
    {
        Engine engine = SceneWithCameraAndLight(out _);
        SceneObject o = engine.CreateObject("Flyer");
        o.Transform.Position = new Vector3(0, height, 0);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.CastsShadow = true;
        r.ShadowOpacity = 0.4f;

        engine.RunFrames(1);
        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;

        // A fully faded shadow must be left out of the list, not added with zero opacity. At
        // height 3 the opacity is 0.4 * 0.5 = 0.2.
        if (expectedFade == 0f)
        {
            Assert.Equal(0, frame.Shadows.Count);
        }
        else
        {
            Assert.Equal(0.4f * expectedFade, frame.Shadows[0].Opacity, 4);
        }
    }

    [Fact]
    public void Property_Block_Main_Texture_Overrides_The_Renderer_Texture_And_Survives_A_Round_Trip()
    {
        Engine engine = SceneWithCameraAndLight(out HeadlessRenderBackend backend);
        MeshRenderer r = engine.CreateObject("Box").AddComponent<MeshRenderer>();
        var own = new Texture(backend, backend.CreateTexture(1, 1, new byte[4]));
        var lut = new Texture(backend, backend.CreateTexture(1, 1, new byte[4]));
        r.Texture = own;
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        block.SetTexture("_Other", own);
        r.SetPropertyBlock(block);
        // Reading the block back before the second change is the round trip: "_Other" must return
        // from the renderer and be written again beside the main texture.
        r.GetPropertyBlock(block);
        block.SetTexture(MaterialPropertyBlock.MAIN_TEXTURE_NAME, lut);
        r.SetPropertyBlock(block);

        engine.RunFrames(1);

        // A fresh block, so what it holds can only have come from the renderer and not from the
        // edits above.
        var check = new MaterialPropertyBlock();
        r.GetPropertyBlock(check);
        Assert.Same(own, check.GetTexture("_Other"));
        Assert.Equal(lut.Id, engine.GetSystem<RenderSystem>().Frame.Meshes[0].TextureId);
    }

    [Fact]
    public void Camera_Render_Draws_A_Disabled_Camera_Once_Into_Its_Texture()
    {
        Engine engine = SceneWithCameraAndLight(out _);
        Camera box = engine.CreateObject("Box Camera").AddComponent<Camera>();
        box.TargetTexture = new RenderTexture(128, 128);
        box.Enabled = false;

        // Asks for a single draw, although the camera is disabled and would otherwise be skipped.
        // The next frame carries it out, after the main camera, and the frame after that is back
        // to one camera.
        box.Render();
        engine.RunFrames(1);
        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;
        Assert.Equal(2, frame.Cameras.Count);
        Assert.True(box.TargetTexture.IsCreated);
        Assert.Equal(box.TargetTexture.Id, frame.Cameras[1].TargetTextureId);

        engine.RunFrames(1);
        Assert.Equal(1, engine.GetSystem<RenderSystem>().Frame.Cameras.Count);
    }

    [Fact]
    public void Steady_Frames_Build_And_Present_Without_Allocating()
    {
        Engine engine = SceneWithCameraAndLight(out _);
        for (int i = 0; i < 150; i++)
        {
            SceneObject o = engine.CreateObject("Thing");
            // Integer division makes a grid of 10 columns and 15 rows: i = 37 lands at x = 7, z =
            // 3.
            o.Transform.Position = new Vector3(i % 10, 0.5f, i / 10);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Shape = (PrimitiveShape)(1 + i % 6);
            r.CastsShadow = i % 2 == 0;
        }

        engine.GetSystem<RenderSystem>().AddContributor(new Sparks());
        // Warm-up frames, so that lists reach their size and first-use allocations are over before
        // the counter is read.
        engine.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from drawing nothing.
        Assert.Equal(150, engine.GetSystem<RenderSystem>().Frame.Meshes.Count);
    }

    // A level holds a few hundred renderers when it loads; pieces, crowds and effects enable more in play. Growing the
    // renderers' slots then is a one-off allocation of tens of kilobytes in the middle of the level.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renderers_Enabled_In_Play_After_A_Load_Find_Room_Without_Allocating(bool isToggledEachFrame)
    {
        Engine engine = SceneWithCameraAndLight(out _);
        RenderSystem render = engine.GetSystem<RenderSystem>();
        for (int i = 0; i < 300; i++)
        {
            engine.CreateObject("Prop").AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cube;
        }

        // The array and its renderers are created before the measurement, so the loop below only
        // flips Enabled.
        var later = new MeshRenderer[250];
        for (int i = 0; i < later.Length; i++)
        {
            later[i] = engine.CreateObject("Piece").AddComponent<MeshRenderer>();
            later[i].Enabled = false;
        }

        // What the scene manager does once a loaded scene's objects are enabled.
        render.MergeStatic(engine.Scenes.ActiveScene);
        engine.RunFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < later.Length; i++)
            {
                // Without toggling, only the first pass changes anything; later ones write true
                // again. With toggling, the pieces are on in even frames and off in odd ones.
                later[i].Enabled = !isToggledEachFrame || frame % 2 == 0;
                if (isToggledEachFrame && frame % 2 == 0)
                {
                    // Off and on again in the same frame: each time a hole and a new slot at the end.
                    later[i].Enabled = false;
                    later[i].Enabled = true;
                }
            }

            engine.RunFrames(1);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last pass is frame 9, an odd one, so the toggled pieces end switched off and 300
        // props remain. Otherwise 300 + 250 = 550 are drawn.
        Assert.Equal(isToggledEachFrame ? 300 : 550, render.Frame.Meshes.Count);
    }
}
