/*
 * Tests SceneFileReader.ReadScene on its own, from a JSON string to a data tree, without an engine
 * or files on disk. One test checks that a valid scene keeps its structure and values, the other
 * that wrongly shaped JSON throws a SceneFormatException naming the place. The path passed in is
 * not read here; it reappears at the start of the error message.
 */
using System.Numerics;
using Perch.Scenes;

namespace Perch.Tests.Scenes;

public sealed class SceneFileReaderTests
{
    [Fact]
    public void Reader_Keeps_The_Tree_And_Values_As_Written()
    {
        var data = SceneFileReader.ReadScene("content/scenes/a.json", """
            { "objects": [
                /* comments and trailing commas are fine */
                { "name": "Player", "id": "p", "position": [1, 2, 3], "scale": 0.5,
                  "components": [ { "type": "ScnProbe", "speed": 2, "label": "x" } ],
                  "children": [ { "name": "Head", "active": false }, ] },
            ] }
            """);

        var player = Assert.Single(data.Roots);
        Assert.Equal(("Player", "p", "Player"), (player.Name, player.Id, player.Path));
        Assert.Equal(new Vector3(1, 2, 3), player.Position);
        // A single number stands for uniform scale, so 0.5 becomes (0.5, 0.5, 0.5).
        Assert.Equal(new Vector3(0.5f), player.Scale);
        // An unwritten rotation stays null, which keeps it distinct from a written one.
        Assert.Null(player.Rotation);
        Assert.Equal("Player/Head", player.Children[0].Path);
        Assert.False(player.Children[0].Active);
        var component = Assert.Single(player.Components);
        Assert.Equal("ScnProbe", component.TypeName);
        // "type" goes to TypeName and is left out of the fields, which keep the order of the file.
        Assert.Equal(["speed", "label"], component.Fields.Select(f => f.Key));
    }

    [Theory]
    [InlineData("[]", "the file must hold one JSON object")]
    [InlineData("{ \"objcts\": [] }", "unknown key \"objcts\" at the top level")]
    [InlineData("{ \"objects\": {} }", "must be lists of objects")]
    [InlineData("{ \"objects\": [ { \"name\": \"A/B\" } ] }", "\"A/B\" is not a usable name")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [1, \"2\", 3] } ] }", "object \"A\", field \"position\": expected three numbers")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"active\": 1 } ] }", "field \"active\": expected true or false")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"speed\": 1 } ] } ] }", "every component needs a \"type\" string")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"overrides\": {} } ] }", "only a template instance can override")]
    public void Malformed_Shapes_Are_Reported_With_Their_Place(string json, string expected)
    {
        // Assert.Throws accepts the exact exception type and no subclass. "A/B" is among the
        // rejected names because the slash separates names in object paths.
        var error = Assert.Throws<SceneFormatException>(() => SceneFileReader.ReadScene("content/scenes/a.json", json));

        Assert.StartsWith("SCENES: content/scenes/a.json", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
