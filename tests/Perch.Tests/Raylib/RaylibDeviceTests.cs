/*
 * Draws small scenes through a real RaylibDevice and checks the pixels of a screenshot, along with
 * shader compilation, texture counting and the reported renderer. Each test first skips itself
 * when there is no display, then opens its own device and disposes it at the end. The picture
 * tests pass two callbacks to ShootSecondFrame or ShootFrame: one fills the RenderFrame for every
 * frame presented, the other reads the saved image. Image rows count from the top while projected
 * points and UI positions count from the bottom, so the checks flip y before reading a pixel.
 */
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
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 160, Height = 120, IsAudioEnabled = false, IsMultisampled = false });
        ShootSecondFrame(
            device,
            frame =>
            {
                frame.Cameras.Add(new CameraView
                {
                    Position = new Vector3(0, 0, -5),
                    Rotation = Quaternion.Identity,
                    FieldOfView = 60,
                    NearClip = 0.1f,
                    FarClip = 50,
                    ClearColor = PerchColor.Black,
                    CullingMask = uint.MaxValue,
                });

                // Red on the centre, blue to the right (+x): a mirrored picture would show blue on the left.
                frame.Meshes.Add(new MeshDraw { Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube), World = Matrix4x4.Identity, Color = PerchColor.Red, IsUnlit = true });
                frame.Meshes.Add(new MeshDraw { Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube), World = Matrix4x4.CreateTranslation(2, 0, 0), Color = PerchColor.Blue, IsUnlit = true });
                // Covers x and y from 0 to 20, measured from the lower left corner of the window.
                frame.UI.AddRectangle(new PixelRect(0, 0, 20, 20), PerchColor.Green);
            },
            image =>
            {
                // Projects the blue cube's centre with the same position, rotation and field of
                // view as the camera above; changing one without the other would sample the wrong
                // pixel.
                Vector3 right = Camera.Project(new Vector3(0, 0, -5), Quaternion.Identity, 60, 160, 120, new Vector3(2, 0, 0));
                Raylib_cs.Color centre = RaylibApi.GetImageColor(image, 80, 60);
                Raylib_cs.Color blue = RaylibApi.GetImageColor(image, (int)right.X, 120 - (int)right.Y);
                // Row 114 of 120 is about 6 pixels above the bottom, inside the green rectangle.
                // If the UI were laid out from the top, the green would turn up at row 5 instead,
                // where the next sample expects the black clear.
                Raylib_cs.Color lowerLeft = RaylibApi.GetImageColor(image, 5, 114);
                Raylib_cs.Color upperLeft = RaylibApi.GetImageColor(image, 5, 5);
                Assert.Equal((255, 0, 0), (centre.R, centre.G, centre.B));
                Assert.Equal((0, 0, 255), (blue.R, blue.G, blue.B));
                Assert.Equal((0, 255, 0), (lowerLeft.R, lowerLeft.G, lowerLeft.B));
                Assert.Equal((0, 0, 0), (upperLeft.R, upperLeft.G, upperLeft.B));
            });
    }

    [SkippableFact]
    public void Colour_Tables_Recolour_Each_Part_By_Its_Own_Table_Within_One_Batch()
    {
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 200, Height = 100, IsAudioEnabled = false, IsMultisampled = false });

        // Flat tables: every level becomes one colour, so a white part shows that colour exactly.
        static byte[] Flat(byte r, byte g, byte b) => Enumerable.Range(0, 256).SelectMany(_ => new[] { r, g, b, (byte)255 }).ToArray();
        // 256 x 1 is the one size ColorTable takes as a table, and Flat returns the 1024 bytes it
        // needs.
        int orange = device.CreateTexture(256, 1, Flat(255, 128, 0)).Id;
        int teal = device.CreateTexture(256, 1, Flat(0, 128, 128)).Id;
        // Plain parts take their table per vertex, textured ones per pixel after the picture: both must recolour.
        int grey = device.CreateTexture(2, 2, Enumerable.Repeat(new byte[] { 128, 128, 128, 255 }, 4).SelectMany(p => p).ToArray()).Id;
        (float X, int Table, int Texture)[] parts = [(-5f, orange, grey), (-3f, 0, 0), (-1f, orange, 0), (1f, teal, 0), (3f, 0, 0), (5f, 0, grey)];
        CameraView view = LookingAlongZ(8);
        ShootSecondFrame(
            device,
            frame =>
            {
                frame.Cameras.Add(view);
                foreach ((float x, int table, int texture) in parts)
                {
                    // The whole row goes into one frame with the tables changing from cube to
                    // cube, so a table that leaked into a neighbour would show up as a wrong
                    // colour.
                    frame.Meshes.Add(new MeshDraw
                    {
                        Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube),
                        World = Matrix4x4.CreateTranslation(x, 0, 0),
                        Color = PerchColor.White,
                        LookupTextureId = table,
                        TextureId = texture,
                        IsUnlit = true,
                    });
                }
            },
            image =>
            {
                (byte, byte, byte) At(float x)
                {
                    // Uses the view that drew the frame, so x is the cube's place in the world and
                    // the sample falls on its centre.
                    Vector3 p = Camera.Project(view.Position, view.Rotation, view.FieldOfView, 200, 100, new Vector3(x, 0, 0));
                    Raylib_cs.Color c = RaylibApi.GetImageColor(image, (int)p.X, 100 - (int)p.Y);
                    return (c.R, c.G, c.B);
                }

                // This cube has no table and stands between two orange ones; it must stay white.
                Assert.Equal(((byte)255, (byte)255, (byte)255), At(-3f));
                Assert.Equal(((byte)255, (byte)128, (byte)0), At(-1f));
                Assert.Equal(((byte)0, (byte)128, (byte)128), At(1f));
                Assert.Equal(((byte)255, (byte)255, (byte)255), At(3f));
                // The grey texture is looked up after it is sampled: level 128 gives the table's
                // orange.
                Assert.Equal(((byte)255, (byte)128, (byte)0), At(-5f));
                // The same texture without a table keeps its own grey, white times 128 / 255.
                Assert.Equal(((byte)128, (byte)128, (byte)128), At(5f));
            });
    }

    [SkippableFact]
    public void A_Table_Applied_Here_Gives_The_Same_Pixels_As_The_Shaders_Lookup()
    {
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 240, Height = 80, IsAudioEnabled = false, IsMultisampled = false });
        int table = device.CreateTexture(256, 1, ColorTableTests.ScrambledTable()).Id;
        // Sixteen bytes of 255 make four opaque white texels, which leave the draw's colour
        // unchanged and only switch the cube to the textured path.
        int white = device.CreateTexture(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()).Id;
        // Whole levels divided by 255, so the colour falls exactly on entries 40, 200 and 90 of
        // the table.
        var colour = new PerchColor(40 / 255f, 200 / 255f, 90 / 255f);
        MeshData cube = PrimitiveMeshBuilder.Build(PrimitiveShape.Cube);
        // Gives every vertex the same colour, one entry for each position, so the mesh carries the
        // colour itself and can be drawn with white.
        MeshHandle coloured = device.CreateMesh(new MeshData(cube.Positions, cube.Indices, cube.Normals, cube.Uvs, Enumerable.Repeat(colour, cube.Positions.Length).ToArray()));
        CameraView view = LookingAlongZ(10);

        // Left to right: the colour on a white cube (table applied to the draw's colour), on a textured cube (the
        // shader's per-pixel lookup), baked in a mesh drawn white (table baked into its colours), that mesh again
        // without a table (its own colours back).
        (float X, MeshHandle Mesh, PerchColor Color, int Table, int Texture)[] parts =
        [
            (-6f, MeshHandle.FromPrimitive(PrimitiveShape.Cube), colour, table, 0),
            (-3f, MeshHandle.FromPrimitive(PrimitiveShape.Cube), colour, table, white),
            (0f, coloured, PerchColor.White, table, 0),
            (3f, coloured, PerchColor.White, 0, 0),
        ];
        ShootSecondFrame(
            device,
            frame =>
            {
                frame.Cameras.Add(view);
                foreach ((float x, MeshHandle mesh, PerchColor color, int lookup, int texture) in parts)
                {
                    frame.Meshes.Add(new MeshDraw { Mesh = mesh, World = Matrix4x4.CreateTranslation(x, 0, 0), Color = color, LookupTextureId = lookup, TextureId = texture, IsUnlit = true });
                }
            },
            image =>
            {
                (byte, byte, byte) At(float x)
                {
                    Vector3 p = Camera.Project(view.Position, view.Rotation, view.FieldOfView, 240, 80, new Vector3(x, 0, 0));
                    Raylib_cs.Color c = RaylibApi.GetImageColor(image, (int)p.X, 80 - (int)p.Y);
                    return (c.R, c.G, c.B);
                }

                (byte, byte, byte) expected = ((byte)(255 - 40), (byte)(200 / 2), (byte)((90 * 7) & 255));
                // The table gives red 255 - 40 = 215, green 200 / 2 = 100 and blue 630 & 255 =
                // 118. All three ways of applying it must agree exactly, with no tolerance.
                Assert.Equal(expected, At(-3f));
                Assert.Equal(expected, At(-6f));
                Assert.Equal(expected, At(0f));
                // The mesh drawn with the table at x = 0 is drawn here without it, in the same
                // frame. Its own colours must come back, so applying a table may not change the
                // mesh for good.
                Assert.Equal(((byte)40, (byte)200, (byte)90), At(3f));
            });
    }

    [SkippableFact]
    public void Every_Embedded_Shader_Compiles_And_A_Broken_One_Is_Told()
    {
        SkipWithoutDisplay();
        // Opened before any shader is loaded, because compiling needs the window's OpenGL context.
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 64, Height = 64, IsAudioEnabled = false, IsMultisampled = false });
        // Calls a function that is declared nowhere, so the fragment stage cannot compile.
        const string BROKEN = "#version 330\nvoid main() { undefined(); }\n";
        var shaders = new LitShaders(ShaderSource.Read("lit.vs"), ShaderSource.Read("lit.fs"));
        var broken = new LitShaders(ShaderSource.Read("lit.vs"), BROKEN);
        Raylib_cs.Shader shadow = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSource.Read("lit.vs"), ShaderSource.Read("shadow.fs"));
        Raylib_cs.Shader brokenShadow = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSource.Read("lit.vs"), BROKEN);
        try
        {
            Assert.True(shaders.IsValid);
            Assert.False(broken.IsValid);
            Assert.True(CompiledShader.IsCompiled(shadow));
            Assert.False(CompiledShader.IsCompiled(brokenShadow));
        }
        finally
        {
            // Runs after a failed assert as well. Unload is called on the broken set too, so it
            // has to cope with shaders that did not compile.
            shaders.Unload();
            broken.Unload();
            Raylib_cs.Raylib.UnloadShader(shadow);
            // True only when the assert above has failed because the broken shader compiled after
            // all; then there is a program to free.
            if (CompiledShader.IsCompiled(brokenShadow))
            {
                Raylib_cs.Raylib.UnloadShader(brokenShadow);
            }
        }
    }

    [SkippableFact]
    public void Live_Texture_Count_Follows_Render_Textures_From_Creation_To_Release()
    {
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 64, Height = 64, IsAudioEnabled = false, IsMultisampled = false });
        // Later counts are taken relative to this one, as the device may hold textures of its own
        // from the start.
        int before = device.LiveTextureCount;
        var target = new RenderTexture(32, 32);
        target.Create(device);
        TextureInfo plain = device.CreateTexture(2, 2, new byte[16]);
        // One for the render texture and one for the plain texture: a render texture counts once,
        // whatever it is made of.
        Assert.Equal(before + 2, device.LiveTextureCount);

        target.Release();
        // Release takes away just the render texture; the plain one stays counted until it is
        // destroyed by its id.
        Assert.Equal(before + 1, device.LiveTextureCount);
        device.DestroyTexture(plain.Id);
        Assert.Equal(before, device.LiveTextureCount);
    }

    [SkippableFact]
    public void Opening_The_Window_Reports_The_Renderer_By_The_Drivers_Own_Name()
    {
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 64, Height = 64, IsAudioEnabled = false, IsMultisampled = true });

        GraphicsRenderer? renderer = ((Perch.Core.IDevice)device).GraphicsRenderer;

        Assert.NotNull(renderer);
        Assert.NotEmpty(renderer.Name);

        // Only the name: none of raylib's line around it ("> Renderer: ...", "GL: ...").
        Assert.DoesNotContain("Renderer:", renderer.Name, StringComparison.Ordinal);
        Assert.False(renderer.Name.StartsWith('>'));
        // Equal to its trimmed self means no spaces or line ends are left around the name.
        Assert.Equal(renderer.Name.Trim(), renderer.Name);
        Assert.True(((Perch.Core.IDevice)device).IsMultisampled);
    }

    [SkippableFact]
    public void Grown_Text_Covers_The_Ring_Round_Each_Glyph_And_Plain_Text_Does_Not()
    {
        SkipWithoutDisplay();
        const int grow = 6;
        // Offset in pixels between the plain text and the grown one, and also the width of the
        // area compared: x runs from 0 to 99, so x + shift stays within the 200 pixel window.
        const int shift = 100;
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 200, Height = 100, IsAudioEnabled = false, IsMultisampled = false });
        FontMetrics font = device.LoadFont([ContentFont("DejaVuSans-Bold.ttf")], 64, ['H', 'o'])!;
        // Counts the calls of the fill callback. The test below increments after comparing, so it
        // holds on the second call only.
        int frames = 0;
        ShootSecondFrame(
            device,
            frame =>
            {
                // The grown copy is made in the background after the first frame asks for it; the second draws with it.
                if (frames++ == 1)
                {
                    device.FinishGrowingFonts();
                }

                frame.BackgroundColor = PerchColor.Black;
                frame.UI.AddText("Ho", new Vector2(10, 90), font.Id, 64, PerchColor.White);
                // The same string at the same height, so pixel (x + 100, y) here matches pixel (x,
                // y) of the plain text.
                frame.UI.AddText("Ho", new Vector2(10 + shift, 90), font.Id, 64, PerchColor.White, grow);
            },
            image =>
            {
                // The plain glyphs on the left; the same place on the right is measured from them.
                bool[,] glyph = new bool[shift, 100];
                for (int y = 0; y < 100; y++)
                {
                    for (int x = 0; x < shift; x++)
                    {
                        // Counts a pixel as glyph from about half coverage up, which puts the
                        // mask's border near the true outline.
                        glyph[x, y] = RaylibApi.GetImageColor(image, x, y).R > 128;
                    }
                }

                int ring = 0;
                for (int y = 0; y < 100; y++)
                {
                    for (int x = 0; x < shift; x++)
                    {
                        float d = DistanceTo(glyph, x, y);
                        byte plain = RaylibApi.GetImageColor(image, x, y).R;
                        byte grown = RaylibApi.GetImageColor(image, x + shift, y).R;
                        // With grow at 6 this ring runs from 2 to 5 pixels. Closer than 2, the
                        // plain glyph's soft edge may still show; between 5 and 8 lies the soft
                        // edge of the grown one, so neither zone is judged.
                        if (d >= 2f && d <= grow - 1)
                        {
                            ring++;
                            Assert.True(grown > 200, "grown text leaves (" + x + ", " + y + ") at " + d + " px from the glyph uncovered: " + grown);
                            Assert.True(plain < 40, "plain text covers (" + x + ", " + y + ") at " + d + " px from the glyph: " + plain);
                        }
                        else if (d >= grow + 2)
                        {
                            // From 8 pixels outwards the growth must have ended.
                            Assert.True(grown < 40, "grown text reaches (" + x + ", " + y + ") at " + d + " px from the glyph: " + grown);
                        }
                    }
                }

                // Keeps the test from passing on an empty picture: with no glyph pixels each
                // distance is float.MaxValue, the ring is never entered and black pixels satisfy
                // the outer check.
                Assert.True(ring > 200, "the glyphs drew too little to test (" + ring + " ring pixels)");
            });
    }

    // Distance in pixels from (x, y) to the nearest set pixel of the mask.
    private static float DistanceTo(bool[,] mask, int x, int y)
    {
        // Stays at this value when the mask has no set pixel, so callers see such a point as far
        // from everything.
        float best = float.MaxValue;
        for (int my = 0; my < mask.GetLength(1); my++)
        {
            for (int mx = 0; mx < mask.GetLength(0); mx++)
            {
                if (mask[mx, my])
                {
                    best = MathF.Min(best, MathF.Sqrt((mx - x) * (mx - x) + (my - y) * (my - y)));
                }
            }
        }

        return best;
    }

    private static string ContentFont(string name)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a parent holds content/fonts. Past the root
        // of the drive Parent is null, which ends the loop and fails the assert below.
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "content", "fonts")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        return Path.Combine(folder.FullName, "content", "fonts", name);
    }

    [SkippableFact]
    public void Cameras_Sharing_A_Render_Texture_Each_Draw_Only_Their_Own_Part_And_Keep_It_While_Idle()
    {
        SkipWithoutDisplay();
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 200, Height = 100, IsAudioEnabled = false, IsMultisampled = false });
        var sheet = new RenderTexture(64, 32);
        sheet.Create(device);
        // Raised once per fill, so it matches the frame number that ShootFrame counts from 0.
        int frameIndex = 0;

        // Frame 0 draws both halves: the left sees a green cube on red, the right is cleared blue. Frame 1
        // draws only the right, now yellow; the left must keep its picture from frame 0. A render texture shows
        // on screen a frame after it was drawn, so frame 2 (drawing nothing into it) shows both.
        ShootFrame(
            device,
            frame =>
            {
                if (frameIndex == 0)
                {
                    frame.Cameras.Add(View(sheet.Id, new PixelRect(0, 0, 32, 32), PerchColor.Red));
                    // Added in frame 0 only. The frame is cleared before each fill, so a green
                    // cube seen later can only be the picture kept in the sheet.
                    frame.Meshes.Add(new MeshDraw { Mesh = MeshHandle.FromPrimitive(PrimitiveShape.Cube), World = Matrix4x4.Identity, Color = PerchColor.Green, IsUnlit = true });
                }

                if (frameIndex < 2)
                {
                    // Both cameras have the same pose and differ only in part and clear colour, so
                    // in frame 0 this one sees the cube as well.
                    frame.Cameras.Add(View(sheet.Id, new PixelRect(32, 0, 32, 32), frameIndex == 0 ? PerchColor.Blue : new PerchColor(1, 1, 0)));
                }

                frame.UI.AddImage(new PixelRect(0, 0, 128, 64), sheet.Id, PerchColor.White);
                frameIndex++;
            },
            shotFrame: 2,
            check: image =>
            {
                // The sheet fills the lower-left 128 x 64 pixels of the 200 x 100 window, two pixels for one.
                (byte, byte, byte) At(int x, int y)
                {
                    // Takes y from the bottom: y = 0 is the last image row, 99. On the sheet, (32,
                    // 32) is texel (16, 16), as the image is drawn at twice its size.
                    Raylib_cs.Color c = RaylibApi.GetImageColor(image, x, 99 - y);
                    return (c.R, c.G, c.B);
                }

                Assert.Equal(((byte)0, (byte)255, (byte)0), At(32, 32));  // the cube, at the centre of the left half
                Assert.Equal(((byte)255, (byte)0, (byte)0), At(4, 60));   // the left half's clear, outside the cube
                // The centre of the right half, where frame 0 had the cube. Yellow here shows that
                // the second draw cleared the old picture before drawing.
                Assert.Equal(((byte)255, (byte)255, (byte)0), At(96, 32)); // the right half, redrawn
                Assert.Equal(((byte)255, (byte)255, (byte)0), At(68, 4));
            });
        sheet.Release();

        static CameraView View(int target, PixelRect part, PerchColor clear) => new()
        {
            Position = new Vector3(0, 0, -4),
            Rotation = Quaternion.Identity,
            FieldOfView = 40,
            NearClip = 0.1f,
            FarClip = 20,
            ClearColor = clear,
            CullingMask = uint.MaxValue,
            TargetTextureId = target,
            TargetRect = part,
        };
    }

    // A camera on the z axis, this far behind the origin, looking at it over a black clear.
    private static CameraView LookingAlongZ(float distance) => new()
    {
        Position = new Vector3(0, 0, -distance),
        Rotation = Quaternion.Identity,
        FieldOfView = 40,
        NearClip = 0.1f,
        FarClip = 50,
        ClearColor = PerchColor.Black,
        CullingMask = uint.MaxValue,
    };

    /// <summary>
    /// Skip.If throws to end the test, so this has to come before the device is created, which
    /// opens a window.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under xvfb-run)");

    /// <summary>
    /// Presents two frames filled by <paramref name="fill"/>, shoots the second into a folder that does not exist
    /// yet, and hands the picture to <paramref name="check"/>; the picture and the folder are removed afterwards.
    /// </summary>
    private static void ShootSecondFrame(RaylibDevice device, Action<RenderFrame> fill, Action<Raylib_cs.Image> check) =>
        ShootFrame(device, fill, shotFrame: 1, check);

    /// <summary>As <see cref="ShootSecondFrame"/>, shooting frame <paramref name="shotFrame"/> (counted from 0).</summary>
    private static void ShootFrame(RaylibDevice device, Action<RenderFrame> fill, int shotFrame, Action<Raylib_cs.Image> check)
    {
        string folder = Path.Combine(Path.GetTempPath(), "perch-tests-" + Guid.NewGuid().ToString("N"));
        // Neither the folder nor "nested" exists yet, so the screenshot has to create both levels.
        string shot = Path.Combine(folder, "nested", "shot.png");
        try
        {
            var frame = new RenderFrame();
            // Runs shotFrame + 1 times, so shotFrame 1 presents two frames. One RenderFrame serves
            // them all and is cleared before each fill; otherwise draws would pile up.
            for (int i = 0; i <= shotFrame; i++)
            {
                device.BeginFrame(0);
                frame.Clear();
                fill(frame);
                device.Present(frame);
                if (i == shotFrame)
                {
                    // Asked for after Present and before EndFrame. The file is loaded right after
                    // the loop, so it must be written by the time EndFrame returns.
                    device.RequestScreenshot(shot);
                }

                device.EndFrame();
            }

            Raylib_cs.Image image = RaylibApi.LoadImage(shot);
            try
            {
                check(image);
            }
            finally
            {
                // The image lives in native memory that the garbage collector does not free, so it
                // is released even when a check throws.
                RaylibApi.UnloadImage(image);
            }
        }
        finally
        {
            // The folder is missing if something failed before the screenshot was saved; deleting
            // it then would throw and hide the first error.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
