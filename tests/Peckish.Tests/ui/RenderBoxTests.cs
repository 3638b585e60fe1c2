/*
 * Checks a render box, which points a camera at a texture so that a model can be shown as a
 * picture, in a world without a level. Box builds the object tree, the tests switch boxes on and
 * off or mount models, and _world.Frames then runs the frames in which the engine acts on it.
 * Results are read from two places: the render system's last frame, for the cameras that would
 * draw, and the headless backend, for the textures still alive.
 */
using System.Numerics;
using Peckish.UI;
using Perch.Core;
using Perch.Rendering;

namespace Peckish.Tests.UI;

public sealed class RenderBoxTests : IDisposable
{
    private readonly GameWorld _world = new(withLevel: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws InvalidCastException unless the world runs on the headless backend, which the live
    /// texture counts below depend on.
    /// </summary>
    private HeadlessRenderBackend Backend => (HeadlessRenderBackend)_world.Engine.Device.Renderer;

    private RenderSystem Rendering => _world.Engine.GetSystem<RenderSystem>();

    /// <summary>
    /// The texture exists from the start, but the camera is in the frame's list only while Active
    /// is true, and it is gone one frame after Active goes false.
    /// </summary>
    [Fact]
    public void New_Box_Has_Its_Texture_But_Renders_Nothing_Until_Active()
    {
        RenderBox box = Box(out Camera camera);
        _world.Frames(3);

        Assert.NotNull(box.Texture);
        Assert.True(box.Texture!.IsCreated);
        Assert.Same(box.Texture, camera.TargetTexture);
        Assert.Equal(0, Rendering.Frame.Cameras.Count);

        box.Active = true;
        _world.Frames(1);
        Assert.Equal(1, Rendering.Frame.Cameras.Count);
        Assert.Equal(box.Texture.Id, Rendering.Frame.Cameras[0].TargetTextureId);

        box.Active = false;
        _world.Frames(1);
        Assert.Equal(0, Rendering.Frame.Cameras.Count);
    }

    [Fact]
    public void Texture_Is_Square_At_The_Set_Size_With_A_Sixteen_Bit_Depth_Buffer()
    {
        RenderBox box = Box(out _);
        _world.Frames(1);

        Assert.Equal((256, 256, 16), (box.Texture!.Width, box.Texture.Height, box.Texture.DepthBits));
    }

    /// <summary>
    /// The model's local position (0, 1, 0) must survive the move while its world position changes:
    /// under the shelf at (-3, 2, 7) it stood at (-3, 3, 7), and afterwards it stands one unit
    /// above the box's point. A move that kept the world position would fail both position checks.
    /// </summary>
    [Fact]
    public void Set_Object_Keeps_The_Offset_The_Object_Had_From_Its_Old_Parent()
    {
        RenderBox box = Box(out _);
        box.Transform.Position = new Vector3(50f, 0f, 0f);
        SceneObject oldParent = _world.Engine.CreateObject("Shelf");
        oldParent.Transform.Position = new Vector3(-3f, 2f, 7f);
        SceneObject model = _world.Engine.CreateObject("Model", oldParent.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _world.Frames(1);

        box.SetObject(model);

        Assert.Same(box.Point, model.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), model.Transform.LocalPosition);
        Assert.Equal(box.Point!.Position + new Vector3(0f, 1f, 0f), model.Transform.Position);
    }

    [Fact]
    public void Clear_Removes_Every_Mounted_Object_By_The_End_Of_The_Frame()
    {
        RenderBox box = Box(out _);
        for (int i = 0; i < 3; i++)
        {
            box.SetObject(_world.Engine.CreateObject("Model" + i));
        }

        _world.Frames(1);
        Assert.Equal(3, box.Point!.ChildCount);

        // The children are counted after a frame, so Clear may leave the removal to the end of the
        // frame it is called in.
        box.Clear();
        _world.Frames(1);

        Assert.Equal(0, box.Point.ChildCount);
    }

    [Fact]
    public void Destroying_The_Box_Releases_Its_Texture_On_The_Device()
    {
        // Taken before the box exists, so textures the world already holds cancel out and the
        // difference is the box's own.
        int before = Backend.LiveTextureCount;
        RenderBox box = Box(out Camera camera);
        _world.Frames(1);
        Assert.Equal(before + 1, Backend.LiveTextureCount);

        box.SceneObject.Destroy();
        _world.Frames(1);

        Assert.Equal(before, Backend.LiveTextureCount);
        Assert.Null(camera.TargetTexture);
    }

    [Fact]
    public void Boxes_On_A_Sheet_Each_Draw_Their_Own_Cell_Of_One_Texture_And_An_Extra_Box_Gets_Its_Own()
    {
        int before = Backend.LiveTextureCount;
        RenderBoxSheet sheet = _world.Engine.CreateObject("Sheet").AddComponent<RenderBoxSheet>();
        // Two columns and one row of 64-pixel cells give a texture of 128 by 64 with room for two
        // boxes. The values are set before any box is made, since the boxes take their cells from
        // this grid.
        sheet.Set("_cellSize", 64).Set("_columns", 2).Set("_rows", 1);
        RenderBox first = Box(out Camera firstCamera, sheet);
        RenderBox second = Box(out Camera secondCamera, sheet);
        RenderBox extra = Box(out Camera extraCamera, sheet);
        // The chain assigns from right to left, so extra is switched on first. It still ends up
        // without a cell, which shows that cells go by the order in which the boxes were made, not
        // activated.
        first.Active = second.Active = extra.Active = true;
        _world.Frames(1);

        Assert.Same(sheet.Texture, first.Texture);
        Assert.Same(sheet.Texture, second.Texture);
        Assert.Equal((128, 64), (sheet.Texture!.Width, sheet.Texture.Height));
        Assert.Equal(new PixelRect(0, 0, 64, 64), firstCamera.TargetRect);
        // The second cell starts one cell width in, at x = 64; as a share of the 128-pixel texture
        // that is the 0.5 expected in its Uv below.
        Assert.Equal(new PixelRect(64, 0, 64, 64), secondCamera.TargetRect);
        Assert.Equal((64, 64), (secondCamera.PixelWidth, secondCamera.PixelHeight));

        // Each picture shows its own half of the texture, which is what the pointers' images are given.
        Assert.Equal(new PixelRect(0, 0, 0.5f, 1), first.Picture!.Uv);
        Assert.Equal(new PixelRect(0.5f, 0, 0.5f, 1), second.Picture!.Uv);

        // The third finds the sheet full and draws a whole texture of its own.
        Assert.NotSame(sheet.Texture, extra.Texture);
        Assert.Equal(default, extraCamera.TargetRect);
        Assert.Equal(new PixelRect(0, 0, 1, 1), extra.Picture!.Uv);
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no free cell", StringComparison.Ordinal));

        // What reaches the backend: the three views, two of them on parts of the shared texture.
        RenderList<CameraView> views = Rendering.Frame.Cameras;
        Assert.Equal(3, views.Count);
        Assert.Equal(2, Enumerable.Range(0, views.Count).Count(i => views[i].TargetTextureId == sheet.Texture.Id && views[i].TargetRect.Width == 64));

        // The boxes leave the sheet's texture to the sheet.
        Assert.Equal(before + 2, Backend.LiveTextureCount);
        // The live textures here are the sheet's and extra's, hence before + 2. Destroying two
        // boxes that share the sheet changes nothing; destroying the sheet leaves extra's own,
        // before + 1.
        first.SceneObject.Destroy();
        second.SceneObject.Destroy();
        _world.Frames(1);
        Assert.True(sheet.Texture.IsCreated);
        Assert.Equal(before + 2, Backend.LiveTextureCount);
        sheet.SceneObject.Destroy();
        _world.Frames(1);
        Assert.Equal(before + 1, Backend.LiveTextureCount);
    }

    /// <summary>
    /// The root stays inactive until the fields are set, so that the box does not start up without
    /// its camera, point or sheet. Fields are named by strings, so the compiler does not catch a
    /// rename in RenderBox here.
    /// </summary>
    private RenderBox Box(out Camera camera, RenderBoxSheet? sheet = null)
    {
        SceneObject root = _world.Engine.CreateObject("Box");
        root.SetActive(false);
        SceneObject cameraObject = _world.Engine.CreateObject("Camera", root.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.5f, -1.5f);
        camera = cameraObject.AddComponent<Camera>();
        SceneObject point = _world.Engine.CreateObject("Point", root.Transform);
        RenderBox box = root.AddComponent<RenderBox>();
        box.Set("_camera", camera).Set("_point", point.Transform);
        if (sheet is not null)
        {
            box.Set("_sheet", sheet);
        }

        root.SetActive(true);
        return box;
    }
}
