/*
 * Tests how colour lookup tables are built and how they reach a renderer. LUTTableBuilder turns
 * template levels and colour sets into one row of 256 RGBA pixels, and the first tests read those
 * bytes directly. The later ones attach a LUTRenderer to a mesh, run frames on a headless engine
 * and read the texture back from the renderer's property block. The last test loads the game's own
 * tables from content.
 */
using Perch.Core;
using Perch.Rendering;
using Vornel.LUT;
using Color = Perch.Rendering.Color;

namespace Peckish.Tests.Visuals;

public sealed class LUTTests : IDisposable
{
    private static readonly Color s_black = new(0f, 0f, 0f);
    private static readonly Color s_white = new(1f, 1f, 1f);

    private readonly Engine _engine = new(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [new MemoryLogSink()] });

    public LUTTests() => _engine.Scenes.CreateScene("Test");

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Relies on the memory sink being the first one in the options above; another sink put before
    /// it would break the cast.
    /// </summary>
    private MemoryLogSink Log => (MemoryLogSink)_engine.Options.LogSinks[0];

    /// <summary>
    /// Slots keep the order of the arguments and are not sorted: Template(192, 64) puts Slot0 at
    /// level 192.
    /// </summary>
    private static LUTTemplateAsset Template(params byte[] levels) =>
        new() { Elements = levels.Select((v, i) => new LUTTemplateElement { Name = "Slot" + i, Value = v }).ToList() };

    /// <summary>
    /// Each array becomes one colour set, and a colour belongs to the template slot at the same
    /// index. With no arrays the list of sets is empty, not null.
    /// </summary>
    private static LUTAsset Table(LUTTemplateAsset? template, params Color[][] sets) =>
        new() { Template = template, Colors = sets.Select(s => (LUTColorAsset?)new LUTColorAsset { Values = s }).ToList() };

    /// <summary>
    /// A pixel takes four bytes, so level 128 starts at byte 512. Alpha is left out.
    /// </summary>
    private static (byte R, byte G, byte B) At(byte[] pixels, int level) => (pixels[level * 4], pixels[level * 4 + 1], pixels[level * 4 + 2]);

    /// <summary>
    /// The first column doubles as the label handed to GetOrBuildLUT, and the third is a part of
    /// the expected error. Set numbers in the messages count from one: in the row with too many
    /// colours the first set is sound and the second is reported.
    /// </summary>
    public static TheoryData<string, LUTAsset, string> BrokenTables => new()
    {
        { "no template", Table(null), "no template slots" },
        { "template without slots", Table(Template()), "no template slots" },
        { "two slots at one level", Table(Template(0, 128, 128), [s_black, s_white, s_white]), "two template slots at level 128" },
        { "too few colours", Table(Template(0, 255), [s_black]), "1 colours for 2 template slots" },
        { "too many colours", Table(Template(0, 255), [s_black, s_white], [s_black, s_white, s_white]), "colour set number 2 with 3 colours" },
        { "empty set", new LUTAsset { Template = Template(0, 255), Colors = [null] }, "empty colour set (number 1)" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_Table_That_Cannot_Be_Built_Says_Why_Once_And_Binds_No_Texture(string why, LUTAsset table, string expected)
    {
        Assert.Null(LUTTableBuilder.Build(table, out string? error));
        Assert.Contains(expected, error, StringComparison.Ordinal);

        Assert.Null(table.GetOrBuildLUT(_engine.Device.Renderer, _engine.Log, why));
        // The second call must return null again without a second log entry, so a failed build is
        // remembered and not reported every time it is asked for.
        Assert.Null(table.GetOrBuildLUT(_engine.Device.Renderer, _engine.Log, why));
        // The label passed in as the third argument has to appear in the message, which is how the
        // entry is found here.
        Assert.Single(Log.Entries, e => e.Message.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_Colour_Sets_The_Table_Changes_Nothing()
    {
        byte[] pixels = LUTTableBuilder.Build(Table(Template(0, 255)), out _)!;

        for (int x = 0; x < LUTTableBuilder.WIDTH; x++)
        {
            // With no sets to apply, each level maps to itself as a grey: level 37 gives (37, 37,
            // 37).
            Assert.Equal(((byte)x, (byte)x, (byte)x), At(pixels, x));
            Assert.Equal(255, pixels[x * 4 + 3]);
        }
    }

    [Fact]
    public void A_Set_Runs_Straight_Through_Its_Slots_Per_Channel_And_Flat_Beyond_The_Ends()
    {
        // Slots listed out of order: the curve still runs by level.
        var set = new[] { new Color(1f, 0f, 0.5f), new Color(0.2f, 0.4f, 0.6f) };
        // The set's first colour goes with level 192 and its second with 64. Halfway, at 128, the
        // channels average to (0.6, 0.2, 0.55), which times 255 rounds to (153, 51, 140).
        byte[] pixels = LUTTableBuilder.Build(Table(Template(192, 64), set), out _)!;

        Assert.Equal(((byte)51, (byte)102, (byte)153), At(pixels, 0));
        Assert.Equal(((byte)51, (byte)102, (byte)153), At(pixels, 64));
        Assert.Equal(((byte)153, (byte)51, (byte)140), At(pixels, 128));
        Assert.Equal(((byte)255, (byte)0, (byte)128), At(pixels, 192));
        Assert.Equal(((byte)255, (byte)0, (byte)128), At(pixels, 255));
    }

    [Fact]
    public void Sets_Apply_In_Order_Each_To_What_The_One_Before_Made()
    {
        // Inverting twice gives back the start; halving then inverting differs from inverting then halving.
        Color[] invert = [s_white, s_black];
        Color[] halve = [s_black, new Color(0.5f, 0.5f, 0.5f)];
        LUTTemplateAsset template = Template(0, 255);

        byte[] twice = LUTTableBuilder.Build(Table(template, invert, invert), out _)!;
        byte[] halveThenInvert = LUTTableBuilder.Build(Table(template, halve, invert), out _)!;
        byte[] invertThenHalve = LUTTableBuilder.Build(Table(template, invert, halve), out _)!;

        // Level 200 inverts to 55 and back to 200. Level 0 halved stays 0 and inverts to 255,
        // while inverted first it is 255 and halves to 127.5, stored as 128.
        Assert.Equal(((byte)200, (byte)200, (byte)200), At(twice, 200));
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(halveThenInvert, 0));
        Assert.Equal(((byte)128, (byte)128, (byte)128), At(invertThenHalve, 0));
    }

    /// <summary>
    /// Gives a mesh renderer and a LUTRenderer bound to its lookup texture slot, with no table yet;
    /// a test assigns Asset afterwards or leaves it null.
    /// </summary>
    private (MeshRenderer Renderer, LUTRenderer Lut) Part()
    {
        SceneObject o = _engine.CreateObject("Part");
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        LUTRenderer lut = o.AddComponent<LUTRenderer>();
        lut.Bind(renderer, MaterialPropertyBlock.LOOKUP_TEXTURE_NAME, null);
        return (renderer, lut);
    }

    /// <summary>
    /// Reads into a fresh block, so a test sees what the renderer holds and not the block it filled
    /// in itself.
    /// </summary>
    private static MaterialPropertyBlock BlockOf(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block;
    }

    [Fact]
    public void With_No_Table_The_Renderer_Keeps_What_Its_Block_Held()
    {
        (MeshRenderer renderer, LUTRenderer lut) = Part();
        // 256 by 1 pixels at four bytes each need the 1024 bytes.
        var earlier = new Texture(_engine.Device.Renderer, _engine.Device.Renderer.CreateTexture(256, 1, new byte[1024]));
        var block = new MaterialPropertyBlock();
        block.SetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME, earlier);
        renderer.SetPropertyBlock(block);

        _engine.RunFrames(2);

        Assert.Null(lut.Asset);
        // A LUTRenderer without a table must not clear the slot it is bound to, even after it has
        // run for two frames.
        Assert.Same(earlier, BlockOf(renderer).GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME));
    }

    [Fact]
    public void Switching_Tables_Binds_The_New_Texture_Next_Frame_And_Keeps_The_Blocks_Other_Properties()
    {
        (MeshRenderer renderer, LUTRenderer lut) = Part();
        var picture = new Texture(_engine.Device.Renderer, _engine.Device.Renderer.CreateTexture(2, 2, new byte[16]));
        var block = new MaterialPropertyBlock();
        block.SetTexture(MaterialPropertyBlock.MAIN_TEXTURE_NAME, picture);
        renderer.SetPropertyBlock(block);
        LUTAsset day = Table(Template(0, 255));
        LUTAsset dusk = Table(Template(0, 255), [s_black, new Color(1f, 0.6f, 0.3f)]);

        lut.Asset = day;
        _engine.RunFrames(1);
        // Taken before the switch, because the block holds the dusk texture after the next frame.
        // The frame between assignment and reading is needed: the texture is bound while frames
        // run.
        Texture dayTexture = BlockOf(renderer).GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME)!;
        lut.Asset = dusk;
        _engine.RunFrames(1);

        MaterialPropertyBlock now = BlockOf(renderer);
        Assert.Same(day.LUT, dayTexture);
        Assert.Same(dusk.LUT, now.GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME));
        Assert.NotSame(dayTexture, dusk.LUT);
        // Binding must change only the lookup entry; replacing the whole block would lose the main
        // texture.
        Assert.Same(picture, now.GetTexture(MaterialPropertyBlock.MAIN_TEXTURE_NAME));
        // Looks past the block to what the render system gathered for the frame. Index 0 is right
        // because the test creates a single mesh renderer.
        Assert.Equal(dusk.LUT!.Id, _engine.GetSystem<RenderSystem>().Frame.Meshes[0].LookupTextureId);
    }

    [Fact]
    public void The_Game_Tables_Load_From_Content_And_Each_Recolours()
    {
        // Needs an engine of its own, since the shared one is given no content root to load from.
        using var engine = new Engine(new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = new HeadlessDevice(0.02), LogSinks = [new MemoryLogSink()] });
        var seen = new List<byte[]>();
        foreach (string name in new[] { "Day", "Dusk", "Winter", "Seaside", "WinterDusk" })
        {
            LUTAsset table = engine.Resources.Load<LUTAsset>("Vornel/LUT/" + name)!;
            Assert.True(table != null, name + " does not load");
            byte[] pixels = LUTTableBuilder.Build(table, out string? error)!;
            Assert.True(pixels != null, name + ": " + error);
            // Runs before this table joins the list, so each one is compared only with those
            // loaded earlier and not with itself.
            Assert.DoesNotContain(seen, p => p.SequenceEqual(pixels));
            // Bytes 512 to 514 are level 128. A table that left middle grey as it was would fail
            // here even if it differed elsewhere.
            Assert.NotEqual((128, 128, 128), ((int)pixels[512], (int)pixels[513], (int)pixels[514]));
            seen.Add(pixels);
        }
    }
}
