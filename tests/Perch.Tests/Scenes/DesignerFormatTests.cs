/*
 * Sends small JSON scenes through the scene loader and checks the objects that come out. A test
 * writes the templates it needs first, because scenes refer to them by path, then calls Load,
 * which wraps the object list in a scene and returns its roots. Roots follow file order, but an
 * entry with a placer becomes several roots, so later indexes shift. The test for bad input calls
 * the scene loader itself, since Load fails the test when no scene is returned.
 */
using System.Numerics;
using Perch.Core;

namespace Perch.Tests.Scenes;

/// <summary>The parts of the file format that save designers typing: names, switches, layers, offsets, placers.</summary>
public sealed class DesignerFormatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not share content
    /// or an engine, and Load can reuse the name "level".
    /// </summary>
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Fields_AreWrittenWithoutTheirUnderscore_AndOldNamesStillLoad()
    {
        var roots = Load("""
            { "name": "New", "components": [ { "type": "ScnProbe", "secret": 7 }, { "type": "ScnDerived", "own": 2.5, "baseValue": 4 } ] },
            { "name": "Old", "components": [ { "type": "ScnProbe", "_secret": 8 }, { "type": "ScnDerived", "_own": 1.5 } ] },
            { "name": "Both", "components": [ { "type": "ScnProbe", "_secret": 1, "secret": 9 } ] }
            """);

        Assert.Equal(7, roots[0].GetComponent<ScnProbe>()!.Secret);
        Assert.Equal((2.5f, 4), (roots[0].GetComponent<ScnDerived>()!.Own, roots[0].GetComponent<ScnDerived>()!.BaseValue));
        Assert.Equal(8, roots[1].GetComponent<ScnProbe>()!.Secret);
        Assert.Equal(1.5f, roots[1].GetComponent<ScnDerived>()!.Own);
        // Two spellings of one field are one field: the later one wins, as with any field written twice.
        Assert.Equal(9, roots[2].GetComponent<ScnProbe>()!.Secret);
    }

    [Fact]
    public void EnabledFalse_CreatesTheComponentSwitchedOff_AndAnInstanceCanSwitchItBack()
    {
        _content.Write("content/templates/lamp.json", """
            { "name": "Lamp", "components": [ { "type": "ScnTraceRecorder", "label": "lamp", "enabled": false, "comment": "lit by the level" } ] }
            """);
        // An instance's component entry of a type the template already has changes that component
        // instead of adding a second one. "Lit" therefore writes only "enabled" and keeps the
        // label "lamp" from the template.
        var roots = Load("""
            { "name": "Off", "components": [ { "type": "ScnTraceRecorder", "label": "off", "enabled": false } ] },
            { "template": "content/templates/lamp.json", "name": "Dark" },
            { "template": "content/templates/lamp.json", "name": "Lit", "components": [ { "type": "ScnTraceRecorder", "enabled": true } ] }
            """);
        _content.Engine.RunFrames(2);

        Assert.False(roots[0].GetComponent<ScnTraceRecorder>()!.Enabled);
        Assert.False(roots[1].GetComponent<ScnTraceRecorder>()!.Enabled);
        Assert.True(roots[2].GetComponent<ScnTraceRecorder>()!.Enabled);
        var trace = SceneTrace.For(_content.Engine);
        Assert.Contains("create off", trace);
        // A switched-off component is still created, but its start does not run.
        Assert.DoesNotContain("start off", trace);
        Assert.Equal(2, trace.Count(t => t == "create lamp"));
        // Both lamps were created, but only "Lit" was switched on and started.
        Assert.Equal(1, trace.Count(t => t == "start lamp"));
    }

    [Fact]
    public void Children_TakeTheirParentsLayer_UnlessTheyWriteTheirOwn()
    {
        _content.Write("content/templates/crumb.json", """
            { "name": "Crumb", "children": [ { "name": "Bit" } ] }
            """);
        _content.Write("content/templates/snack.json", """
            { "name": "Snack", "layer": "Food", "children": [ { "name": "Bit" } ] }
            """);
        // Covers the ways a layer is settled: passed down two levels (Glyph), stopped by a written
        // "Default" (World), passed into a template without a layer (Crumb), kept by a template
        // with its own (Snack), and left at the default without a parent (Loose).
        var roots = Load("""
            { "name": "Panel", "layer": "UI", "children": [
                { "name": "Label", "children": [ { "name": "Glyph" } ] },
                { "name": "World", "layer": "Default", "children": [ { "name": "Inside" } ] },
                { "template": "content/templates/crumb.json" },
                { "template": "content/templates/snack.json" } ] },
            { "template": "content/templates/crumb.json", "name": "Loose" }
            """);

        var panel = roots[0].Transform;
        Assert.Equal(5, panel.Find("Label/Glyph")!.SceneObject.Layer);
        // "Default" counts as written although its number is 0, so Inside follows World and not
        // Panel's layer 5.
        Assert.Equal(0, panel.Find("World/Inside")!.SceneObject.Layer);
        Assert.Equal(5, panel.Find("Crumb/Bit")!.SceneObject.Layer);
        // The template's "Food" beats the layer of the panel it is placed under, and its child
        // follows the template's root.
        Assert.Equal(8, panel.Find("Snack/Bit")!.SceneObject.Layer);
        Assert.Equal(0, roots[1].Transform.Find("Bit")!.SceneObject.Layer);
    }

    [Fact]
    public void TemplateOffset_IsAddedToWhateverPositionAnInstanceWrites()
    {
        _content.Write("content/templates/bun.json", """
            { "name": "Bun", "offset": [0, 0.15, 0] }
            """);
        var roots = Load("""
            { "template": "content/templates/bun.json", "position": [2, 0, 3] },
            { "template": "content/templates/bun.json" },
            { "template": "content/templates/bun.json", "position": [1, 0, 0], "offset": [0, 1, 0] }
            """);

        Assert.Equal(new Vector3(2, 0.15f, 3), roots[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0.15f, 0), roots[1].Transform.LocalPosition);
        // An offset on the instance replaces the template's and does not add to it: 0 + 1 gives y
        // = 1, not 1.15.
        Assert.Equal(new Vector3(1, 1, 0), roots[2].Transform.LocalPosition);

        // Code placing the template at a point on the ground gets the same height as a scene does.
        var bun = _content.Engine.Resources.LoadTemplate("content/templates/bun.json")!;
        var placed = _content.Engine.Instantiate(bun, new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0.15f, 5), placed.Transform.Position);
    }

    [Fact]
    public void Row_PlacesNumberedCopiesEvenlyFromEndToEnd_WithTheWrittenRotationAndOverrides()
    {
        _content.Write("content/templates/post.json", """
            { "name": "Post", "components": [ { "type": "ScnProbe", "count": 1 } ], "children": [ { "name": "Cap" } ] }
            """);
        // "count" and "spacing" are two ways to fill a row, and both ends get a piece. Count 3
        // over 8 units leaves 2 gaps of 4, so x is -4, 0, 4. Spacing 2.5 over 10 units makes 4
        // gaps, so 5 pieces.
        var roots = Load("""
            { "template": "content/templates/post.json", "name": "Post", "rotation": [0, 90, 0],
              "row": { "from": [-4, 0, 2], "to": [4, 0, 2], "count": 3 },
              "components": [ { "type": "ScnProbe", "count": 5 } ], "overrides": { "Cap": { "active": false } } },
            { "name": "Stake", "row": { "from": [0, 0, 0], "to": [0, 0, 10], "spacing": 2.5 } }
            """);

        var posts = roots.Take(3).ToArray();
        // Copies are numbered from 0 after the written name.
        Assert.Equal(["Post0", "Post1", "Post2"], posts.Select(p => p.Name));
        Assert.Equal([new Vector3(-4, 0, 2), new Vector3(0, 0, 2), new Vector3(4, 0, 2)], posts.Select(p => p.Transform.LocalPosition));
        // A turn of 90 degrees about y takes forward from +z to +x. The row itself does not turn
        // the copies.
        Assert.All(posts, p => Assert.True(VectorMath.AreEqual(Vector3.UnitX, p.Transform.Forward), p.Transform.Forward.ToString()));
        // The entry's component values and its override of the child "Cap" must reach all the
        // copies, not just the first.
        Assert.All(posts, p => Assert.Equal(5, p.GetComponent<ScnProbe>()!.count));
        Assert.All(posts, p => Assert.False(p.Transform.Find("Cap")!.SceneObject.ActiveSelf));

        var stakes = roots.Skip(3).ToArray();
        Assert.Equal([0f, 2.5f, 5f, 7.5f, 10f], stakes.Select(s => s.Transform.LocalPosition.Z));
    }

    [Fact]
    public void Around_LinesTheFourSides_TurningThePiecesOnTheSidesAlongZ()
    {
        // The rectangle spans x from 1 - 4 = -3 to 5 and z from 1 - 2 = -1 to 3. The expected
        // order goes round it: the side at z = -1, then x = 5, then z = 3, then x = -3.
        var roots = Load("""
            { "name": "Wall", "around": { "center": [1, 0, 1], "size": [8, 4], "spacing": 4 } }
            """);

        // Two pieces on each 8-long side, one on each 4-long side, each in the middle of its stretch.
        Assert.Equal(
            [new Vector3(-1, 0, -1), new Vector3(3, 0, -1), new Vector3(5, 0, 1), new Vector3(-1, 0, 3), new Vector3(3, 0, 3), new Vector3(-3, 0, 1)],
            roots.Select(r => r.Transform.LocalPosition));
        Assert.True(VectorMath.AreEqual(Vector3.UnitZ, roots[0].Transform.Forward));
        // roots[2] is the single piece on the x = 5 side. It is turned to face along x, while
        // roots[0] on the z = -1 side keeps its forward of +z.
        Assert.True(VectorMath.AreEqual(Vector3.UnitX, roots[2].Transform.Forward), roots[2].Transform.Forward.ToString());
    }

    [Fact]
    public void Scatter_PlacesTheSameWayForTheSameSeed_InsideItsArea()
    {
        // NAME and SEED are replaced below, which avoids escaping the JSON braces as an
        // interpolated string would need.
        const string SCATTER = """
            { "name": "NAME", "scale": 2, "scatter": { "center": [10, 0, -5], "size": [4, 2], "count": 20, "seed": SEED, "turn": true, "scale": [0.5, 1] } }
            """;
        var roots = Load(string.Join(", ",
            SCATTER.Replace("NAME", "Daisy").Replace("SEED", "7"),
            SCATTER.Replace("NAME", "Again").Replace("SEED", "7"),
            SCATTER.Replace("NAME", "Other").Replace("SEED", "8")));
        var first = roots.Where(r => r.Name.StartsWith("Daisy", StringComparison.Ordinal)).Select(Placement).ToArray();
        var again = roots.Where(r => r.Name.StartsWith("Again", StringComparison.Ordinal)).Select(Placement).ToArray();
        var other = roots.Where(r => r.Name.StartsWith("Other", StringComparison.Ordinal)).Select(Placement).ToArray();

        Assert.Equal(20, first.Length);
        // The two entries differ in name and place in the file but share seed 7, so neither of
        // those may influence the placement.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // The area is centred, so x is 10 ± 2 and, on the next line, z is -5 ± 1.
        Assert.All(first, p => Assert.InRange(p.Position.X, 8f, 12f));
        Assert.All(first, p => Assert.InRange(p.Position.Z, -6f, -4f));
        // The object's own scale multiplies the scatter's range: 2 × [0.5, 1] gives 1 to 2.
        Assert.All(first, p => Assert.InRange(p.Scale, 1f, 2f));
        // The range checks would also pass if all 20 pieces stood on one spot. Asking for more
        // than 15 different values catches that and still allows a few repeats.
        Assert.True(first.Select(p => p.Position.X).Distinct().Count() > 15, "the scatter bunches up");
        Assert.True(first.Select(p => p.Rotation).Distinct().Count() > 15, "the scatter does not turn its pieces");
    }

    /// <summary>
    /// Each expected text is only a part of the logged line. Nested keys are named by their path,
    /// such as "row.from", so the designer can find the value to change.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "W", "row": { "from": [0, 0, 0], "to": [4, 0, 0] } }""", "object \"W\", field \"row\": write either \"count\" or \"spacing\"")]
    [InlineData("""{ "name": "W", "row": { "from": [0, 0], "to": [4, 0, 0], "count": 2 } }""", "object \"W\", field \"row.from\": expected three numbers")]
    [InlineData("""{ "name": "W", "row": { "from": [0, 0, 0], "to": [4, 0, 0], "count": 0 } }""", "field \"row.count\": expected a whole number above 0, got 0")]
    [InlineData("""{ "name": "W", "row": { "from": [0, 0, 0], "to": [4, 0, 0], "count": 2, "step": 1 } }""", "field \"row.step\": \"row\" has no key \"step\"")]
    [InlineData("""{ "name": "W", "position": [1, 0, 0], "row": { "from": [0, 0, 0], "to": [4, 0, 0], "count": 2 } }""", "field \"row\": a placed object takes its positions from the placer")]
    [InlineData("""{ "name": "W", "id": "w", "around": { "center": [0, 0, 0], "size": [4, 4], "spacing": 2 } }""", "cannot have an \"id\"")]
    [InlineData("""{ "name": "W", "around": { "center": [0, 0, 0], "size": [4, -1], "spacing": 2 } }""", "field \"around.size\": expected [width, depth], both above 0")]
    [InlineData("""{ "name": "W", "scatter": { "center": [0, 0, 0], "size": [4, 4], "count": 3 } }""", "field \"scatter.seed\": \"scatter\" needs \"seed\"")]
    [InlineData("""{ "name": "W", "scatter": { "center": [0, 0, 0], "size": [4, 4], "count": 3, "seed": 1 }, "row": {} }""", "an object takes one placer")]
    [InlineData("""{ "name": "W", "components": [ { "type": "ScnProbe", "enabled": "no" } ] }""", "object \"W\", component ScnProbe, field \"enabled\": expected true or false")]
    public void BadPlacerOrSwitch_IsOneLineNamingTheObjectAndKey(string objects, string expected)
    {
        var index = _content.AddScene("bad", "{ \"objects\": [ " + objects + " ] }");

        Assert.Null(_content.Engine.Scenes.LoadScene(index));
        // Exactly one line is allowed, so an error must not set off others. In the case with two
        // placers, the empty "row" must not also be reported for its missing keys.
        Assert.Single(_content.Log.Lines);
        Assert.Contains("content/scenes/bad.json", _content.Log.Lines[0]);
        Assert.Contains(expected, _content.Log.Lines[0]);
    }

    /// <summary>
    /// Tuples compare by value, which lets whole arrays of placements be compared. One axis is
    /// enough for the scale, as the scatter scene writes it as single numbers.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation, float Scale) Placement(SceneObject o) =>
        (o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale.X);

    /// <summary>
    /// Takes the inside of an "objects" array, so several objects must be separated by commas.
    /// </summary>
    private IReadOnlyList<SceneObject> Load(string objects)
    {
        var index = _content.AddScene("level", "{ \"objects\": [ " + objects + " ] }");
        var scene = _content.Engine.Scenes.LoadScene(index);
        // On failure the message shows the loader's log, which says what it refused.
        Assert.True(scene != null, string.Join("\n", _content.Log.Lines));
        return scene.Roots;
    }
}
