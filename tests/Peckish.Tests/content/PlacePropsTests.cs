/*
 * Loads the place props and showcase scenes in a bare engine, without the game around it, and
 * checks their geometry, colliders, lookup tables and merging. Props drives one theory and is
 * itself compared with the files on disk, so a new prop in these folders cannot go untested.
 * Showcases drives the other, which follows a lookup table from the scene's renderers to the
 * meshes drawn. xUnit builds the class anew for each case, so every case has its own engine and
 * log.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;
using Perch.Rendering;
using Perch.Scenes;
using Vornel.LUT;

namespace Peckish.Tests.Content;

/// <summary>The props of the town square, market, seaside and winter park, and the showcase scene of each place.</summary>
public sealed class PlacePropsTests : IDisposable
{
    private const string PROPS = "content/templates/props/";

    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public PlacePropsTests()
    {
        _engine = new Engine(new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = new HeadlessDevice(0.02), LogSinks = [_log] });
        _engine.Scenes.CreateScene("Props");
    }

    public void Dispose() => _engine.Dispose();

    // Each new prop, and whether it blocks the way (walk-over pieces carry no collider).
    public static TheoryData<string, bool> Props => new()
    {
        { "town/fountain", true }, { "town/cafe-table", true }, { "town/cafe-chair", true }, { "town/parasol", true },
        { "town/town-lamp", true }, { "town/paving", false }, { "town/planter", true }, { "town/house-cream", true },
        { "town/house-rose", true }, { "town/kerb", false }, { "town/cobbles", false }, { "town/bollard", true }, { "town/town-bench", true },
        { "market/stall-fruit", true }, { "market/stall-bread", true }, { "market/crate", true }, { "market/barrel", true },
        { "market/fruit-box", true }, { "market/bunting", true },
        { "seaside/boardwalk", false }, { "seaside/rail", true }, { "seaside/bollard", true }, { "seaside/beach-hut-blue", true },
        { "seaside/beach-hut-yellow", true }, { "seaside/sand", false }, { "seaside/water-edge", true },
        { "seaside/gull-post", true }, { "seaside/pier", true }, { "seaside/pier-steps", false },
        { "winter/snowy-tree", true }, { "winter/snowy-hedge", true }, { "winter/snowman", true }, { "winter/snowy-bench", true },
        { "winter/winter-lamp", true }, { "winter/festive-tree", true },
    };

    [Fact]
    public void Every_Prop_Of_The_New_Places_Is_In_The_Table()
    {
        string root = Path.Combine(AppContext.BaseDirectory, PROPS);
        string[] onDisk = ["town", "market", "seaside", "winter"];
        // Turns each path into the form used by the table, such as town/fountain. Only files
        // directly in a place's folder are taken.
        var files = onDisk.SelectMany(place => Directory.GetFiles(Path.Combine(root, place), "*.json")
            .Select(f => place + "/" + Path.GetFileNameWithoutExtension(f))).Order().ToArray();
        // Both sides are sorted, so rows may stand in any order; a file without a row and a row
        // without a file both fail.
        var listed = Props.Select(row => (string)row[0]).Order().ToArray();
        Assert.Equal(listed, files);
    }

    [Theory]
    [MemberData(nameof(Props))]
    public void A_Prop_Loads_Stands_On_Its_Roots_Ground_And_Blocks_Only_Where_It_Should(string prop, bool blocks)
    {
        Template? template = _engine.Resources.Load<Template>(PROPS + prop + ".json");
        // On failure the engine's log becomes the message, as a null template alone would not tell
        // why the load failed.
        Assert.True(template != null, string.Join("\n", _log.Entries.Select(e => e.Message)));
        SceneObject instance = _engine.Instantiate(template);
        var renderers = new List<MeshRenderer>();
        instance.GetComponentsInChildren(renderers, includeInactive: true);

        // Its parts stand on y = 0 of the root: the lowest point of the lowest part is the ground.
        float lowest = renderers.Min(r => StaticMeshBottom(r));
        // The slack is uneven: the lowest point may sink 0.001 at most but may float up to 0.011
        // above the ground.
        Assert.InRange(lowest, -0.001f, 0.011f);

        var colliders = new List<Collider>();
        instance.GetComponentsInChildren(colliders, includeInactive: true);
        int obstacle = _engine.Scenes.Settings.NameToLayer("Obstacle");
        int ground = _engine.Scenes.Settings.NameToLayer("Ground");
        // Only the Obstacle layer counts as blocking. A walk-over piece may still have a collider
        // on the Ground layer and pass.
        Assert.Equal(blocks, colliders.Any(c => c.SceneObject.Layer == obstacle));
        foreach (Collider collider in colliders)
        {
            Assert.False(collider.IsTrigger);
            Assert.Contains(collider.SceneObject.Layer, new[] { obstacle, ground });
            var box = Assert.IsType<BoxCollider>(collider);
            // Half the height below the box's centre: an object at y = 0 with a box 1 high centred
            // at 0.5 has its bottom at 0.
            float bottom = collider.Transform.Position.Y + box.Center.Y - box.Size.Y / 2f;
            Assert.True(bottom >= -0.001f, prop + "/" + collider.SceneObject.Name + " reaches below the ground: " + bottom);
        }

        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static float StaticMeshBottom(MeshRenderer renderer)
    {
        // Each vertex is moved into world space before the lowest is picked, so the tilt and scale
        // of the part and its parents count.
        MeshData mesh = PrimitiveMeshBuilder.Build(renderer.Shape);
        Matrix4x4 world = renderer.Transform.LocalToWorld;
        return mesh.Positions.Min(p => Vector3.Transform(p, world).Y);
    }

    public static TheoryData<string, string> Showcases => new()
    {
        { "content/scenes/showcase-town.json", "Day" },
        { "content/scenes/showcase-market.json", "Day" },
        { "content/scenes/showcase-seaside.json", "Seaside" },
        { "content/scenes/showcase-winter.json", "WinterDusk" },
    };

    [Theory]
    [MemberData(nameof(Showcases))]
    public void A_Showcase_Loads_Cleanly_And_Its_Place_Is_Merged_Under_Its_Table(string file, string table)
    {
        Scene? scene = _engine.Scenes.LoadScene(file);
        Assert.True(scene != null, string.Join("\n", _log.Entries.Select(e => e.Message)));
        _engine.RunFrames(20);

        // Only problems of the scene itself count here; the bare engine has no sound services.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("AUDIO:", StringComparison.Ordinal));
        Texture lut = _engine.Resources.Load<LUTAsset>("Vornel/LUT/" + table)!.LUT!;
        Assert.NotNull(lut);
        SceneObject place = scene.Roots.Single(o => o.Name == "Place");
        var renderers = new List<MeshRenderer>();
        place.GetComponentsInChildren(renderers, includeInactive: true);
        var block = new MaterialPropertyBlock();
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.GetPropertyBlock(block);
            // Same compares references: each renderer must bind the very texture that the resource
            // loader returns here, so an equal copy of the table would fail.
            Assert.Same(lut, block.GetTexture(MaterialPropertyBlock.LOOKUP_TEXTURE_NAME));
        }

        // The table keeps nothing out of the merge: every static part that may merge is merged.
        List<MeshRenderer> mergeable = renderers.Where(r => r.IsStatic && r.Color.A >= 0.999f).ToList();
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(mergeable);
        Assert.All(mergeable, r => Assert.True(r.IsMerged, r.SceneObject.Name + " is not merged"));
        RenderFrame frame = _engine.GetSystem<RenderSystem>().Frame;
        // Follows the table into the frame drawn: a mesh counts when it is not a primitive, which
        // here marks a merged one, and carries the table's texture id.
        int merged = Enumerable.Range(0, frame.Meshes.Count).Count(i => !frame.Meshes[i].Mesh.IsPrimitive && frame.Meshes[i].LookupTextureId == lut.Id);
        Assert.True(merged > 0, "no merged mesh drawn with the table");
    }

    [Fact]
    public void Steady_Frames_Of_A_Place_Under_Its_Table_Allocate_Nothing()
    {
        // Every renderer of the winter park rebinds its table each frame, and its trees and lamps fade.
        Assert.NotNull(_engine.Scenes.LoadScene("content/scenes/showcase-winter.json"));
        // Lets first-use work such as loading and buffer growth finish before the count starts, so
        // that steady frames are measured.
        _engine.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _engine.RunFrames(300);
        // The counter covers this thread only; what worker threads allocate does not show up here.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
