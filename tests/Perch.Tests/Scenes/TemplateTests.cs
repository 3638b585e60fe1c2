/*
 * Checks how scene files use templates: instances with overrides, nested templates, references
 * between objects, and what a fault in a template costs. The constructor writes the bread template
 * into a fresh content folder for each test, and tests add further files before loading a scene
 * that names them. Load wraps a list of objects into a scene and returns its roots; tests that
 * expect errors call LoadScene themselves and read the log. Two outcomes are kept apart: some
 * faults leave out an object or a field, others make LoadScene return null.
 */
using System.Numerics;
using Perch.Core;

namespace Perch.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Crumb's target names the root by its template name, "#Bread". Tests rename the root in their
    /// instances to check that the reference still finds it.
    /// </summary>
    private const string BREAD = """
        { "name": "Bread", "tag": "Food", "layer": "Food",
          "components": [ { "type": "ScnProbe", "label": "bread", "count": 3 } ],
          "children": [ { "name": "Crumb", "position": [0, 0.5, 0],
                          "components": [ { "type": "ScnProbe", "label": "crumb", "target": "#Bread" } ] } ] }
        """;

    private readonly SceneTestContent _content = new();

    public TemplateTests() => _content.Write("content/templates/bread.json", BREAD);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Instance_Takes_The_Template_With_Its_Own_Overrides()
    {
        // The first instance changes as much as it can, and the second changes only its position,
        // so a change leaking from one to the other or into the shared template would show.
        var roots = Load("""
            { "template": "content/templates/bread.json", "name": "Bread 2", "position": [4, 0, 1], "rotation": [0, 180, 0],
              "components": [ { "type": "ScnProbe", "count": 9 }, { "type": "ScnTraceRecorder", "label": "added" } ],
              "overrides": { "Crumb": { "active": false, "components": [ { "type": "ScnProbe", "label": "big crumb" } ] } } },
            { "template": "content/templates/bread.json", "position": [1, 0, 0] }
            """);

        var changed = roots[0];
        var changedProbe = changed.GetComponent<ScnProbe>()!;
        Assert.Equal("Bread 2", changed.Name);
        Assert.Equal("Food", changed.Tag);
        Assert.Equal(new Vector3(4, 0, 1), changed.Transform.LocalPosition);
        // A half turn about Y takes the forward direction from +Z to -Z; the compare allows for
        // rounding in the rotation.
        Assert.True(VectorMath.AreEqual(new Vector3(0, 0, -1), changed.Transform.Forward), changed.Transform.Forward.ToString());
        // The three values have three sources: count 9 from the instance, the label from the
        // template, and speed, which neither sets, from the component itself.
        Assert.Equal((9, "bread", 1f), (changedProbe.count, changedProbe.label, changedProbe.speed));
        // A component entry of a type the template already has changes that component, while a new
        // type is added. Two entries on top of one ScnProbe therefore give two components, not
        // three.
        Assert.Equal(2, changed.Components.Count);
        var changedCrumb = changed.Transform.Find("Crumb")!.SceneObject;
        Assert.False(changedCrumb.ActiveSelf);
        Assert.Equal("big crumb", changedCrumb.GetComponent<ScnProbe>()!.label);

        var plain = roots[1];
        Assert.Equal("Bread", plain.Name);
        Assert.Equal(3, plain.GetComponent<ScnProbe>()!.count);
        Assert.True(plain.Transform.Find("Crumb")!.SceneObject.ActiveInHierarchy);
        Assert.Equal("crumb", plain.Transform.Find("Crumb")!.SceneObject.GetComponent<ScnProbe>()!.label);

        // A reference inside the template points at the root of its own instance, never another one.
        Assert.Same(changed, changedCrumb.GetComponent<ScnProbe>()!.target);
        Assert.Same(plain, plain.Transform.Find("Crumb")!.SceneObject.GetComponent<ScnProbe>()!.target);
    }

    [Fact]
    public void Scene_References_Reach_Into_Instances_And_Nested_Templates_Keep_Their_Own_References()
    {
        // The reference in the template starts at its own root name, Enemy, and goes through
        // Snack, the name given to the nested instance, to reach a component inside the bread
        // template.
        _content.Write("content/templates/enemy.json", """
            { "name": "Enemy", "components": [ { "type": "ScnProbe", "other": "#Enemy/Snack/Crumb:ScnProbe" } ],
              "children": [ { "template": "content/templates/bread.json", "name": "Snack" } ] }
            """);
        // The scene sees the instance under its new name, so its path starts at Boss, while paths
        // inside the template still start at Enemy. The "@" form finds an object by its id instead
        // of its name.
        var roots = Load("""
            { "template": "content/templates/enemy.json", "name": "Boss", "id": "boss" },
            { "name": "Player", "components": [ { "type": "ScnProbe", "target": "#Boss/Snack", "other": "@boss" } ] }
            """);

        var boss = roots[0];
        var snack = boss.Transform.Find("Snack")!.SceneObject;
        var crumb = snack.Transform.Find("Crumb")!.SceneObject;
        Assert.Same(crumb.GetComponent<ScnProbe>(), boss.GetComponent<ScnProbe>()!.other);
        // The nested root is now called Snack, yet Crumb's "#Bread" still resolves to it.
        Assert.Same(snack, crumb.GetComponent<ScnProbe>()!.target);
        var player = roots[1].GetComponent<ScnProbe>()!;
        Assert.Same(snack, player.target);
        Assert.Same(boss.GetComponent<ScnProbe>(), player.other);
    }

    [Fact]
    public void Template_Field_Is_Parsed_Once_And_Instantiates_Live_Copies()
    {
        var roots = Load("""
            { "name": "Spawner", "components": [ { "type": "ScnProbe", "spawn": "content/templates/bread.json" } ] },
            { "name": "Other", "components": [ { "type": "ScnProbe", "spawn": "content/templates/bread.json" } ] }
            """);
        var template = roots[0].GetComponent<ScnProbe>()!.spawn!;
        Assert.Same(template, roots[1].GetComponent<ScnProbe>()!.spawn);
        // The path leads to the same template object whether a component field or a direct call
        // asks for it, so code holding a template shares it with others.
        Assert.Same(template, _content.Engine.Scenes.Resources.LoadTemplate("content/templates/bread.json"));

        var copy = _content.Engine.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        Assert.Equal(3, copy.GetComponent<ScnProbe>()!.count);
        // The references are tied anew for a copy made at run time: Crumb points at the copy's own
        // root.
        Assert.Same(copy, copy.Transform.Find("Crumb")!.SceneObject.GetComponent<ScnProbe>()!.target);
    }

    /// <summary>
    /// Four kinds of fault: a template that contains itself, a field of the wrong type, a root that
    /// is not an object, and JSON that does not parse.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Loop", "children": [ { "template": "content/templates/loop.json" } ] }""", "content/templates/loop.json instances itself")]
    [InlineData("""{ "name": "Loop", "components": [ { "type": "ScnProbe", "speed": true } ] }""", "content/templates/loop.json, object \"Loop\", component ScnProbe, field \"speed\": expected a number, got true.")]
    [InlineData("""[ "not", "an", "object" ]""", "content/templates/loop.json: a template file must hold one JSON object")]
    [InlineData("""{ "name": "Loop", oops }""", "content/templates/loop.json: malformed JSON at line 1")]
    public void Broken_Template_Costs_Only_Its_Instances_And_References_To_Them_Become_Null(string template, string expected)
    {
        _content.Write("content/templates/loop.json", template);
        var index = _content.AddScene("s", """
            { "objects": [
              { "name": "Fine", "components": [ { "type": "ScnProbe", "target": "#Broken", "other": "@broken" } ] },
              { "name": "Broken", "id": "broken", "template": "content/templates/loop.json" },
              { "name": "Holder", "children": [ { "name": "Inner", "template": "content/templates/loop.json" } ] }
            ] }
            """);

        Assert.NotNull(_content.Engine.Scenes.LoadScene(index));

        // Two instances fail for one reason and give one line that names both. The references to
        // Broken turn null without a line of their own, or Single would fail.
        string line = Assert.Single(_content.Log.Lines);
        Assert.Contains("SCENES: content/scenes/s.json: left out 2 objects (\"Broken\", \"Holder/Inner\") because ", line);
        Assert.Contains(expected, line);
        var fine = _content.Engine.FindObject("Fine")!.GetComponent<ScnProbe>()!;
        Assert.Null(fine.target);
        Assert.Null(fine.other);
        Assert.Null(_content.Engine.FindObject("Broken"));
        // Only the inner object is dropped. Its parent stays in the scene, without children.
        Assert.Equal(0, _content.Engine.FindObject("Holder")!.Transform.ChildCount);
    }

    [Fact]
    public void Template_Whose_Only_Object_Is_Left_Out_Does_Not_Load_And_Names_The_Inner_Problem()
    {
        _content.Write("content/templates/inner.json", """{ "name": "Inner", oops }""");
        _content.Write("content/templates/outer.json", """{ "name": "Outer", "template": "content/templates/inner.json" }""");
        // The fault sits two levels down: the scene uses outer, whose root is itself an instance
        // of the broken inner template. Leaving out that root leaves outer with nothing to make.
        var index = _content.AddScene("s", """{ "objects": [ { "name": "Fine" }, { "template": "content/templates/outer.json" } ] }""");

        Assert.NotNull(_content.Engine.Scenes.LoadScene(index));

        Assert.NotNull(_content.Engine.FindObject("Fine"));
        // The line must name both files, so that a reader can follow the chain from the scene's
        // instance to the JSON that is really broken.
        Assert.Contains(_content.Log.Lines, l => l.Contains("left out 1 object", StringComparison.Ordinal)
            && l.Contains("outer.json", StringComparison.Ordinal) && l.Contains("inner.json: malformed JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Clip_That_Does_Not_Load_Leaves_Its_Field_Empty_And_The_Scene_Loads()
    {
        _content.Write("content/audio/bad.json", """{ "layers": [ { "wave": "kazoo" } ] }""");
        var index = _content.AddScene("s", """
            { "objects": [ { "name": "Noisy", "components": [ { "type": "ScnProbe", "clip": "content/audio/bad.json", "count": 2 } ] } ] }
            """);

        Assert.NotNull(_content.Engine.Scenes.LoadScene(index));

        var probe = _content.Engine.FindObject("Noisy")!.GetComponent<ScnProbe>()!;
        Assert.Null(probe.clip);
        // The field after the failed clip is still set, so one bad asset does not stop the rest of
        // the component from being filled.
        Assert.Equal(2, probe.count);
        Assert.Contains(_content.Log.Lines, l => l.Contains("SCENES: content/scenes/s.json, object \"Noisy\", component ScnProbe, field \"clip\"", StringComparison.Ordinal)
            && l.Contains("left empty", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_Template_File_Still_Stops_The_Scene()
    {
        var index = _content.AddScene("s", """{ "objects": [ { "name": "Fine" }, { "template": "content/templates/nowhere.json" } ] }""");

        // Unlike a template that exists but is broken, a missing file fails the whole load, even
        // though Fine has no fault.
        Assert.Null(_content.Engine.Scenes.LoadScene(index));
        Assert.Contains("there is no template file content/templates/nowhere.json", _content.Log.Lines.Single());
    }

    [Fact]
    public void Override_Of_An_Object_The_Template_Lacks_Is_Reported()
    {
        var index = _content.AddScene("s", """
            { "objects": [ { "template": "content/templates/bread.json", "overrides": { "Crust": { "active": false } } } ] }
            """);

        Assert.Null(_content.Engine.Scenes.LoadScene(index));
        // The instance has no name of its own, and the message calls it "bread" in lower case, not
        // by the template's root name "Bread".
        Assert.Contains("object \"bread\", field \"overrides\": the template has no object \"Crust\"", _content.Log.Lines.Single());
    }

    /// <summary>
    /// Takes the objects without the enclosing array, parted by commas. The roots come back in the
    /// order written, which callers rely on when they index them.
    /// </summary>
    private IReadOnlyList<SceneObject> Load(string objects)
    {
        var index = _content.AddScene("level", "{ \"objects\": [ " + objects + " ] }");
        var scene = _content.Engine.Scenes.LoadScene(index);
        // Puts the log into the failure message, so a scene that does not load shows the loader's
        // own reason.
        Assert.True(scene != null, string.Join("\n", _content.Log.Lines));
        return scene.Roots;
    }
}
