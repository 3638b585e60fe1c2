using System.Numerics;
using Peckish.UI;
using Perch.Core;
using Perch.Rendering;

namespace Peckish.Tests.UI;

public sealed class RenderBoxTests : IDisposable
{
    private readonly GameWorld _world = new(withLevel: false);

    public void Dispose() => _world.Dispose();

    private HeadlessRenderBackend Backend => (HeadlessRenderBackend)_world.Engine.Device.Renderer;

    private RenderSystem Rendering => _world.Engine.GetSystem<RenderSystem>();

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

        box.Clear();
        _world.Frames(1);

        Assert.Equal(0, box.Point.ChildCount);
    }

    [Fact]
    public void Destroying_The_Box_Releases_Its_Texture_On_The_Device()
    {
        int before = Backend.LiveTextureCount;
        RenderBox box = Box(out Camera camera);
        _world.Frames(1);
        Assert.Equal(before + 1, Backend.LiveTextureCount);

        box.SceneObject.Destroy();
        _world.Frames(1);

        Assert.Equal(before, Backend.LiveTextureCount);
        Assert.Null(camera.TargetTexture);
    }

    private RenderBox Box(out Camera camera)
    {
        SceneObject root = _world.Engine.CreateObject("Box");
        root.SetActive(false);
        SceneObject cameraObject = _world.Engine.CreateObject("Camera", root.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.5f, -1.5f);
        camera = cameraObject.AddComponent<Camera>();
        SceneObject point = _world.Engine.CreateObject("Point", root.Transform);
        RenderBox box = root.AddComponent<RenderBox>();
        box.Set("_camera", camera).Set("_point", point.Transform);
        root.SetActive(true);
        return box;
    }
}
