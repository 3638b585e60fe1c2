using System.Numerics;
using Perch.Raylib;
using Perch.Rendering;
using PerchColor = Perch.Rendering.Color;
using RaylibApi = Raylib_cs.Raylib;

namespace Perch.Tests.Raylib;

public class RaylibDeviceTests
{
    [SkippableFact]
    public void Screenshot_Shows_The_Scene_In_Perch_Orientation_With_UI_From_The_Lower_Left()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under xvfb-run)");
        string folder = Path.Combine(Path.GetTempPath(), "perch-tests-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "nested", "shot.png");
        try
        {
            using (var device = new RaylibDevice(new RaylibDeviceOptions { Width = 160, Height = 120, IsAudioEnabled = false, IsMultisampled = false }))
            {
                var frame = new RenderFrame();
                for (int i = 0; i < 2; i++)
                {
                    device.BeginFrame(0);
                    frame.Clear();
                    frame.Cameras.Add(new CameraView
                    {
                        Position = new Vector3(0, 0, -5), Rotation = Quaternion.Identity, FieldOfView = 60, NearClip = 0.1f,
                        FarClip = 50, ClearColor = PerchColor.Black, CullingMask = uint.MaxValue,
                    });

                    // Red on the centre, blue to the right (+x): a mirrored picture would show blue on the left.
                    frame.Meshes.Add(new MeshDraw { Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube), World = Matrix4x4.Identity, Color = PerchColor.Red, IsUnlit = true });
                    frame.Meshes.Add(new MeshDraw { Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube), World = Matrix4x4.CreateTranslation(2, 0, 0), Color = PerchColor.Blue, IsUnlit = true });
                    frame.UI.AddRectangle(new PixelRect(0, 0, 20, 20), PerchColor.Green);
                    device.Present(frame);
                    if (i == 1)
                    {
                        device.RequestScreenshot(shot);
                    }

                    device.EndFrame();
                }

                Raylib_cs.Image image = RaylibApi.LoadImage(shot);
                try
                {
                    Vector3 right = Camera.Project(new Vector3(0, 0, -5), Quaternion.Identity, 60, 160, 120, new Vector3(2, 0, 0));
                    Raylib_cs.Color centre = RaylibApi.GetImageColor(image, 80, 60);
                    Raylib_cs.Color blue = RaylibApi.GetImageColor(image, (int)right.X, 120 - (int)right.Y);
                    Raylib_cs.Color lowerLeft = RaylibApi.GetImageColor(image, 5, 114);
                    Raylib_cs.Color upperLeft = RaylibApi.GetImageColor(image, 5, 5);
                    Assert.Equal((255, 0, 0), (centre.R, centre.G, centre.B));
                    Assert.Equal((0, 0, 255), (blue.R, blue.G, blue.B));
                    Assert.Equal((0, 255, 0), (lowerLeft.R, lowerLeft.G, lowerLeft.B));
                    Assert.Equal((0, 0, 0), (upperLeft.R, upperLeft.G, upperLeft.B));
                }
                finally
                {
                    RaylibApi.UnloadImage(image);
                }
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [SkippableFact]
    public void Live_Texture_Count_Follows_Render_Textures_From_Creation_To_Release()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under xvfb-run)");
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 64, Height = 64, IsAudioEnabled = false, IsMultisampled = false });
        int before = device.LiveTextureCount;
        var target = new RenderTexture(32, 32);
        target.Create(device);
        TextureInfo plain = device.CreateTexture(2, 2, new byte[16]);
        Assert.Equal(before + 2, device.LiveTextureCount);

        target.Release();
        Assert.Equal(before + 1, device.LiveTextureCount);
        device.DestroyTexture(plain.Id);
        Assert.Equal(before, device.LiveTextureCount);
    }
}
