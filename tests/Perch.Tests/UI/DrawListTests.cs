/*
 * Checks the draw list that the UI builds from its canvases: the order of the commands, their
 * rectangles in screen pixels, and the details of images, text and world canvases. Each test sets
 * up a UIScene, runs a frame and passes the scene to Draw, then compares commands with numbers
 * worked out by hand. Y grows upwards here, so YMax is an upper edge. The default screen has its
 * centre at (270, 480); the 1080 by 1920 one doubles canvas units and has its centre at (540,
 * 960).
 */
using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Fills a new list on each call and runs no frame itself, so callers run one first after
    /// changing the scene.
    /// </summary>
    private static UIDrawList Draw(UIScene scene)
    {
        var list = new UIDrawList();
        scene.UI.BuildDrawList(list);
        return list;
    }

    [Fact]
    public void Canvases_Draw_In_Sort_Order_And_Parents_Before_Children()
    {
        var scene = new UIScene();
        // Made first but given the higher sort order, so its red image must come last in the list;
        // drawing in order of creation would put it first.
        Canvas front = scene.AddCanvas("Front", sortOrder: 2);
        scene.Element("OnFront", Vector2.Zero, new Vector2(10, 10), parent: front).SceneObject.AddComponent<Image>().Color = Color.Red;
        RectTransform parent = scene.Element("Parent", Vector2.Zero, new Vector2(50, 50));
        parent.SceneObject.AddComponent<Image>().Color = Color.Green;
        scene.Element("Child", Vector2.Zero, new Vector2(20, 20), parent: parent).SceneObject.AddComponent<Image>().Color = Color.Blue;
        scene.Engine.RunFrames(1);

        UIDrawList list = Draw(scene);

        Assert.Equal(3, list.Commands.Count);
        Assert.Equal(Color.Green, list.Commands[0].Color);
        Assert.Equal(Color.Blue, list.Commands[1].Color);
        Assert.Equal(Color.Red, list.Commands[2].Color);
    }

    [Fact]
    public void Images_Draw_As_Textures_Rounded_Panels_Or_Fills_In_Screen_Pixels()
    {
        var scene = new UIScene(1080, 1920);
        var backend = new HeadlessRenderBackend();
        // Eight pixels of four bytes each make up the 32 bytes.
        Texture texture = new(backend, backend.CreateTexture(4, 2, new byte[32]));
        Image picture = scene.Element("Picture", new Vector2(-100, 0), new Vector2(40, 20)).SceneObject.AddComponent<Image>();
        // The right half of a texture four pixels wide: 2 / 4 gives the 0.5 start and 0.5 width
        // expected in SourceUv.
        picture.Sprite = new Sprite(texture, new UIRect(2, 0, 2, 2));
        Image panel = scene.Element("Panel", new Vector2(100, 0), new Vector2(60, 60)).SceneObject.AddComponent<Image>();
        panel.CornerRadius = 8;
        Image bar = scene.Element("Bar", new Vector2(0, -200), new Vector2(100, 10)).SceneObject.AddComponent<Image>();
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        Image hidden = scene.Element("Hidden", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        // A disabled image gives no command, which is why four elements make only three.
        hidden.Enabled = false;
        scene.Engine.RunFrames(1);

        UIDrawList list = Draw(scene);

        Assert.Equal(3, list.Commands.Count);
        UIDrawCommand image = list.Commands[0];
        Assert.Equal((UIDrawKind.Image, texture.Id), (image.Kind, image.TextureId));
        // The centre is 540 - 100 * 2 = 340 across and 960 up, and the size doubles to 80 by 40,
        // so the lower left corner is (300, 940).
        Assert.Equal(new PixelRect(300, 940, 80, 40), image.Rect);
        Assert.Equal(new PixelRect(0.5f, 0f, 0.5f, 1f), image.SourceUv);
        UIDrawCommand rounded = list.Commands[1];
        // The corner radius scales with the canvas too: 8 units become 16 pixels.
        Assert.Equal((UIDrawKind.RoundedRectangle, 16f), (rounded.Kind, rounded.CornerRadius));
        UIDrawCommand fill = list.Commands[2];
        // The whole bar would be 200 by 20 pixels from x = 440. A fill of 0.25 keeps the left 50
        // pixels, and y is 960 - 400 - 10 = 550.
        Assert.Equal(new PixelRect(440, 550, 50, 20), fill.Rect);
    }

    [Fact]
    public void Turned_Image_Keeps_Its_Centre_And_Turns_Clockwise_In_The_Draw_List()
    {
        var scene = new UIScene();
        var backend = new HeadlessRenderBackend();
        var texture = new Texture(backend, backend.CreateTexture(1, 1, new byte[4]));
        Image arrow = scene.Element("Arrow", new Vector2(50, 0), new Vector2(40, 20)).SceneObject.AddComponent<Image>();
        arrow.Texture = texture;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        scene.Engine.RunFrames(1);

        UIDrawCommand c = Draw(scene).Commands[0];

        // The sign flips between the transform's angle and the command's: +90 about Z becomes -90.
        Assert.Equal(-90f, c.RotationDegrees, 3);
        Assert.Equal(320f, c.Rect.Center.X, 3);
        Assert.Equal(480f, c.Rect.Center.Y, 3);
        // The rectangle keeps its size from before the turn, 40 wide and not 20. The turn is held
        // only in RotationDegrees, so whatever draws the command has to apply it.
        Assert.Equal(40f, c.Rect.Width, 3);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 220f, 530f)]
    [InlineData(TextAlignment.MiddleCenter, 245f, 490f)]
    [InlineData(TextAlignment.LowerRight, 270f, 450f)]
    public void Text_Is_Placed_By_Its_Alignment_From_Measured_Width(TextAlignment alignment, float x, float top)
    {
        var scene = new UIScene();
        Text text = scene.Element("Caption", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Text>();
        text.Font = FontAsset.Load(new HeadlessRenderBackend(), "Test", ["none.ttf"], 20, [.. "LEVEL 7".Select(c => (int)c)]);
        text.FontSize = 20;
        text.Value = "LEVEL";
        text.Alignment = alignment;
        scene.Engine.RunFrames(1);

        UIDrawCommand c = Draw(scene).Commands[0];

        // Five glyphs of half the size each: 50 units wide, 20 tall.
        Assert.Equal(UIDrawKind.Text, c.Kind);
        Assert.Equal("LEVEL", c.Text);
        // The element spans 220 to 320 across and 430 to 530 up. Centred text starts at 270 - 25 =
        // 245 with its top at 480 + 10 = 490; at the lower right it starts at 320 - 50 = 270 with
        // its top at 430 + 20 = 450.
        Assert.Equal(x, c.Rect.X, 3);
        Assert.Equal(top, c.Rect.YMax, 3);
        Assert.Equal(20f, c.FontSize);
    }

    [Fact]
    public void Wrapped_Text_Draws_One_Run_Per_Line_Scaled_With_The_Canvas()
    {
        var scene = new UIScene(1080, 1920);
        Text text = scene.Element("Body", Vector2.Zero, new Vector2(70, 100)).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "aaa bbb cc";
        scene.Engine.RunFrames(1);

        UIDrawList list = Draw(scene);

        Assert.Equal(2, list.Commands.Count);
        // The 70 units hold "aaa bbb" but not the whole text, so the line breaks at the second
        // space, which ends up in neither run.
        Assert.Equal(("aaa bbb", "cc"), (list.Commands[0].Text, list.Commands[1].Text));
        Assert.Equal(40f, list.Commands[0].FontSize);

        // Lines advance by 1.2 sizes: 24 canvas units, 48 pixels at scale 2.
        Assert.Equal(48f, list.Commands[0].Rect.YMax - list.Commands[1].Rect.YMax, 3);
    }

    [Fact]
    public void World_Canvas_Health_Bar_Faces_The_Camera_And_Draws_Where_It_Projects()
    {
        var scene = new UIScene();
        SceneObject cameraObject = scene.Engine.CreateObject("Camera");
        cameraObject.Tag = Camera.MAIN_CAMERA_TAG;
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        SceneObject barObject = scene.Engine.CreateObject("HealthBar");
        Canvas world = barObject.AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        barObject.Transform.Position = new Vector3(0, 0, 0);
        // Turned away on purpose, so that the identity rotation found after the frame shows the
        // canvas was turned to match the camera, which has no rotation.
        barObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // At this scale the 200 by 20 canvas is 2 by 0.2 world units.
        barObject.Transform.LocalScale = new Vector3(0.01f);
        world.RectTransform.SizeDelta = new Vector2(200, 20);
        Slider slider = barObject.AddComponent<Slider>();
        // Made with no size of its own, so the width it is drawn with has to come from the slider.
        RectTransform fill = scene.Element("Fill", Vector2.Zero, Vector2.Zero, parent: world);
        fill.SceneObject.AddComponent<Image>().Color = Color.Green;
        slider.FillRect = fill;
        slider.Value = 0.5f;
        scene.Engine.RunFrames(1);

        UIDrawList list = Draw(scene);

        Assert.Equal(Quaternion.Identity, barObject.Transform.Rotation);
        UIDrawCommand c = Assert.Single(list.Commands.AsSpan().ToArray());
        Assert.Equal(Color.Green, c.Color);

        // Half the bar, left of the centre of the screen, which the bar's centre projects to.
        Assert.Equal(270f, c.Rect.XMax, 2);
        Assert.Equal(480f, c.Rect.Center.Y, 2);
        Assert.True(c.Rect.Width > 0f);
        // The point lies 5 pixels left of the fill's right edge and level with its centre, so a
        // world canvas does not count as UI under the pointer.
        Assert.False(scene.UI.IsScreenPointOverUI(new Vector2(265, 480)));
    }

    [Fact]
    public void World_Canvases_Draw_Far_To_Near_And_Follow_The_Camera_As_It_Moves()
    {
        var scene = new UIScene();
        SceneObject cameraObject = scene.Engine.CreateObject("Camera");
        cameraObject.Tag = Camera.MAIN_CAMERA_TAG;
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);

        // Marks at z = 0, 6 and 3 (made in that order), each a plain square of its own colour.
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        // Seen from z = -10 the depths are 10, 16 and 13, so far to near is green, blue, red. That
        // differs from the order of creation, which therefore cannot pass by chance.
        var depths = new[] { 0f, 6f, 3f };
        for (int i = 0; i < depths.Length; i++)
        {
            SceneObject mark = scene.Engine.CreateObject("Mark" + i);
            Canvas canvas = mark.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            mark.Transform.Position = new Vector3(i * 0.5f - 0.5f, 0, depths[i]);
            mark.Transform.LocalScale = new Vector3(0.01f);
            canvas.RectTransform.SizeDelta = new Vector2(20, 20);
            mark.AddComponent<Image>().Color = colours[i];
        }

        scene.Engine.RunFrames(1);
        Assert.Equal([Color.Green, Color.Blue, Color.Red], Colours(Draw(scene)));

        // From the far side the order turns round.
        cameraObject.Transform.Position = new Vector3(0, 0, 16);
        // An unturned camera looks along +Z, so beyond the marks it needs a half turn to see them.
        // From z = 16 the depths are 16, 10 and 13, which gives red, blue, green.
        cameraObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        scene.Engine.RunFrames(1);
        Assert.Equal([Color.Red, Color.Blue, Color.Green], Colours(Draw(scene)));

        static Color[] Colours(UIDrawList list) => list.Commands.AsSpan().ToArray().Select(c => c.Color).ToArray();
    }
}
